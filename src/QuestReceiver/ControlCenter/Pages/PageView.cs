namespace Tarvix.Quest;

/// <summary>One page: its layout in the constructor, its live texts in <see cref="Refresh"/>, and the actions of its buttons.</summary>
/// <param name="viewLabel">What the footer calls the page, where that is not its name.</param>
internal abstract class PageView(PageSite site, Page page, string name, RefreshPace pace, string? viewLabel = null)
{
    public Page Page => page;

    public RefreshPace Pace => pace;

    public string ViewLabel { get; } = viewLabel ?? name;

    public Area Body { get; } = site.Parent.CreatePageRoot(name);

    protected IPageContext Context { get; } = site.Context;

    public void SetPageActive(bool active) => Body.Root.IsActive = active;

    /// <summary>Runs only while the page is visible.</summary>
    public virtual void Refresh() { }

    /// <summary>The two buttons that end the top row of most pages.</summary>
    protected void BackAndRecenter(Action back)
    {
        Body.SecondaryButton("BACK", new(0.8f, 0.885f, 0.895f, 0.955f), back);
        RecenterButton();
    }

    protected void RecenterButton() => Body.SmallButton("RECENTER", new(0.9f, 0.885f, 0.99f, 0.955f), Context.RecenterUi);
}
