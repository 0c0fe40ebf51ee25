namespace Tarvix.Quest;

/// <summary>How often a page is refreshed while it is visible.</summary>
internal enum RefreshPace
{
    Passive,

    /// <summary>Half as often as <see cref="Live"/>, for a text that grows with the profile.</summary>
    Relaxed,
    Live,
}
