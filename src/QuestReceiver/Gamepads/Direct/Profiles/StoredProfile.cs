namespace Tarvix.Quest;

/// <summary>A named assignment and calibration of one controller. Immutable.</summary>
internal sealed record StoredProfile(string Id, string Name, ControlAssignment Assignment, IReadOnlyList<AxisCalibration> Calibration)
{
    public const string DefaultName = "Default";

    private const int LongestName = 24;

    public static string NewId() => Guid.NewGuid().ToString("N");

    public static string NormalizeName(string? name)
    {
        var trimmed = name?.Trim() ?? "";
        if (trimmed.Length <= LongestName)
        {
            return trimmed;
        }

        // Half of a surrogate pair could not be stored.
        return trimmed[..(char.IsHighSurrogate(trimmed[LongestName - 1]) ? LongestName - 1 : LongestName)].TrimEnd();
    }
}
