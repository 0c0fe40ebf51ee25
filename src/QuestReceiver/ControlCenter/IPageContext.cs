namespace Tarvix.Quest;

/// <summary>All that pages, flows and overlays see of the shell.</summary>
internal interface IPageContext
{
    Page VisiblePage { get; }

    /// <summary>The status line, as plain text.</summary>
    string ActionMessage { get; set; }

    void ShowOnlyPage(Page page);

    void RefreshUi();

    void RecenterUi();

    void ShowHome() => ShowOnlyPage(Page.Home);

    /// <summary>Writes an outcome into the status line and shows it at once.</summary>
    void Report(string message)
    {
        ActionMessage = message;
        RefreshUi();
    }
}
