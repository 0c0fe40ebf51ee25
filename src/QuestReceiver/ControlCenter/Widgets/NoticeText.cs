namespace Tarvix.Quest;

/// <summary>
/// A place of its own for a notice, such as how a save goes: it keeps to its rectangle at its own size in at most so many
/// lines, a long path in it shortened in the middle, so that nothing around it moves or shrinks when it comes and goes.
/// </summary>
internal sealed class NoticeText(LiveText text, int lines)
{
    private string _given = "";

    /// <summary>The notice as given, before any path in it was shortened; empty when none is shown.</summary>
    public string Given => _given;

    public void Show(string? notice)
    {
        notice ??= "";
        if (notice != _given)
        {
            _given = notice;
            text.Content = PathShortening.Fit(notice, content => text.FitsOwnRectangle(content, lines));
        }
    }
}
