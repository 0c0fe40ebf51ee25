namespace Tarvix.Quest;

/// <summary>The profiles of one controller in their order, and which of them is active.</summary>
internal sealed class StoredProfileSet
{
    private const int HighestNameNumber = 999;
    private const int RandomNameLength = 12;

    public List<StoredProfile> Profiles { get; init; } = [];

    public string ActiveProfileId { get; set; } = "";

    /// <summary>The position of the active profile, or −1 in an empty set.</summary>
    public int ActiveIndex
    {
        get
        {
            for (var i = 0; i < Profiles.Count; i++)
            {
                if (IsActive(i))
                {
                    return i;
                }
            }

            return -1;
        }
    }

    public StoredProfile Active
    {
        get => Profiles[ActiveIndex];
        set => Profiles[ActiveIndex] = value;
    }

    public string ActiveName => At(ActiveIndex)?.Name ?? StoredProfile.DefaultName;

    public StoredProfile? At(int index) => (uint)index < Profiles.Count ? Profiles[index] : null;

    public bool IsActive(int index) => At(index)?.Id == ActiveProfileId;

    /// <summary>Whether a profile has this name, in any case.</summary>
    public bool IsNameTaken(string name, int exceptAt = -1) =>
        Profiles.Where((profile, i) => i != exceptAt && profile.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Any();

    public string SuggestNewName() => FirstFreeName("Profile", firstNumber: 1) ?? "New Profile";

    /// <summary>The requested name, numbered if it is taken; a blank request gets the suggested name.</summary>
    public string MakeUniqueName(string? requested)
    {
        var name = StoredProfile.NormalizeName(requested).IfBlank(SuggestNewName());
        return !IsNameTaken(name) ? name : FirstFreeName(name, firstNumber: 2) ?? StoredProfile.NewId()[..RandomNameLength];
    }

    private string? FirstFreeName(string stem, int firstNumber) =>
        Enumerable.Range(firstNumber, HighestNameNumber - firstNumber + 1)
            .Select(number => StoredProfile.NormalizeName($"{stem} {number}"))
            .FirstOrDefault(name => !IsNameTaken(name));
}
