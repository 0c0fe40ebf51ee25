using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>A ray from a controller, and its test against a canvas.</summary>
internal readonly record struct PointerRay
{
    private const float NearestHit = 0.02f;
    private const float FarthestHit = 6f;
    private const float MissDistance = 3f;

    /// <summary>A direction too short to mean anything is replaced by the forward axis of the rotation.</summary>
    public PointerRay(Pose pose, Vector3 direction)
    {
        Pose = pose;
        Direction = direction.LengthSquared() > 1e-4f ? direction.Normalized() : pose.Rotation.Rotate(Vector3.UnitZ);
    }

    public PointerRay(Transform pointer)
        : this(new Pose(pointer.Position, pointer.Rotation), pointer.Forward)
    {
    }

    public Pose Pose { get; }

    public Vector3 Origin => Pose.Position;

    public Vector3 Direction { get; }

    /// <param name="hitPoint">The hit in the world, or a point some way along the ray after a miss.</param>
    public bool TryGetRectPlaneHit(RectTransform rect, out Vector3 hitPoint)
    {
        // For a parallel ray the distance is infinite or not a number, and out of range either way.
        var normal = rect.Forward;
        var distance = Vector3.Dot(normal, rect.Position - Origin) / Vector3.Dot(normal, Direction);
        var hits = distance is >= NearestHit and <= FarthestHit && rect.ContainsWorldPoint(Origin + Direction * distance);
        hitPoint = Origin + Direction * (hits ? distance : MissDistance);
        return hits;
    }
}
