/*
 * Turns a place and the viewer's pose into a distance and a signed angle, from which the texts and
 * the arrow are derived on each read.
 */
using System.Globalization;
using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Where a place lies for a viewer: how many metres away, and how many degrees to the right of straight ahead.</summary>
internal readonly record struct CompassBearing(float Distance, float Angle)
{
    private const float DegreesPerRadian = 57.29578f;

    public string DistanceText => Distance.ToString("0.0", CultureInfo.InvariantCulture) + " m";

    public string Arrow => DirectionArrow(Angle);

    public string Relation => MathF.Abs(Angle) switch
    {
        < 22.5f => "AHEAD",
        > 157.5f => "BEHIND",
        _ => Angle > 0f ? "RIGHT" : "LEFT",
    };

    public static CompassBearing Of(Vector3 place, Transform viewer)
    {
        var offset = place - viewer.Position;
        var direction = viewer.InverseTransformDirection(offset.Normalized());
        // Height counts in the distance but not in the angle. Local +Z gives 0, +X gives 90 and −X
        // gives −90.
        return new CompassBearing(offset.Length(), MathF.Atan2(direction.X, direction.Z) * DegreesPerRadian);
    }

    /// <summary>
    /// The remainder folds the angle into −180 to 180, so 270 becomes −90 and shows ←. Both ends
    /// lie behind, hence two arms with ↓.
    /// </summary>
    public static string DirectionArrow(float angle) => MathF.IEEERemainder(angle, 360f) switch
    {
        < -157.5f => "↓",
        < -112.5f => "↙",
        < -67.5f => "←",
        < -22.5f => "↖",
        < 22.5f => "↑",
        < 67.5f => "↗",
        < 112.5f => "→",
        < 157.5f => "↘",
        _ => "↓",
    };
}
