/*
 * Opens the Direct Gamepad pages and remembers where BACK should lead from those with more than
 * one way in. A method that opens such a page reads the visible page first, since showing the new
 * one replaces it, and then refreshes the device. The matching return method cancels a range
 * capture or listening that the page may have left running, then uses up the remembered page
 * through ReturnTo.
 */
namespace Tarvix.Quest;

/// <summary>The ways between the Direct Gamepad pages. Several can be opened from more than one place, and BACK returns there.</summary>
internal sealed class DirectGamepadNavigation(
    IPageContext context, TarvixDirectGamepadSource source, TarvixControllerFinder finder, PassiveSampler passive)
{
    private const string CaptureCancelled = "Calibration range capture cancelled.";

    private Page _testReturnPage = Page.DirectGamepad;
    /// <summary>
    /// Shared by the calibration and the assignment page: ShowDirectGamepadAssignment sets it, and
    /// a return from either page uses it up.
    /// </summary>
    private Page _editorReturnPage = Page.DirectGamepad;
    private Page _profilesReturnPage = Page.DirectGamepad;

    public ListCursor ProfileRow { get; } = new(() => source.ProfileCount);

    public ListCursor DeviceRow { get; } = new(() => source.ConnectedGamepadCount);

    public void ShowDirectGamepad() => ShowLivePage(Page.DirectGamepad);

    /// <summary>The test page carries the calibration actions too, so every "calibrate" button leads here.</summary>
    public void ShowDirectGamepadTest()
    {
        _testReturnPage = context.VisiblePage == Page.DirectGamepadProfiles ? context.VisiblePage : Page.DirectGamepad;
        ShowLivePage(Page.DirectGamepadTest);
    }

    public void ReturnFromDirectGamepadTest()
    {
        source.CancelCalibrationCapture(CaptureCancelled);
        ReturnTo(ref _testReturnPage);
    }

    public void ReturnFromDirectGamepadCalibration()
    {
        source.CancelCalibrationCapture(CaptureCancelled);
        ReturnTo(ref _editorReturnPage);
    }

    public void ShowDirectGamepadAssignment()
    {
        var from = context.VisiblePage;
        _editorReturnPage = from is Page.DirectGamepadProfiles or Page.DirectGamepadTest ? from : Page.DirectGamepad;
        source.RefreshDeviceNow();
        ShowWithSourceStatus(Page.DirectGamepadAssignment);
    }

    public void ReturnFromDirectGamepadAssignment()
    {
        source.CancelListening(DirectGamepadAssignmentPage.ListeningCancelled);
        ReturnTo(ref _editorReturnPage);
    }

    public void ShowDirectGamepadProfiles()
    {
        _profilesReturnPage = context.VisiblePage == Page.DirectGamepadTest ? context.VisiblePage : Page.DirectGamepad;
        source.RefreshDeviceNow();
        // A negative index leaves the cursor on its old row, which a shorter list may no longer
        // have, so Clamp follows: row 5 with 3 profiles becomes row 2.
        ProfileRow.MoveTo(source.ActiveProfileIndex);
        ProfileRow.Clamp();
        ShowWithSourceStatus(Page.DirectGamepadProfiles);
    }

    public void ReturnFromDirectGamepadProfiles() => ReturnTo(ref _profilesReturnPage);

    public void ShowDirectGamepadDevices()
    {
        source.RefreshDeviceNow();
        finder.RefreshForActiveController();
        DeviceRow.MoveTo(source.ActiveGamepadIndex);
        ShowWithSourceStatus(Page.DirectGamepadDevices);
    }

    public void ReturnFromDirectGamepadDevices() => context.ShowOnlyPage(Page.DirectGamepad);

    private void ShowLivePage(Page page)
    {
        source.RefreshDeviceNow();
        passive.SamplePassiveSystemState();
        context.ShowOnlyPage(page);
    }

    private void ShowWithSourceStatus(Page page)
    {
        context.ActionMessage = source.StatusMessage;
        context.ShowOnlyPage(page);
    }

    /// <summary>
    /// Resets the remembered page after use, so that two pages opened from each other cannot send
    /// BACK round in circles. After main, test, profiles and test again, BACK leads to profiles,
    /// then to test, and then, as the test page's return was reset, to the main page.
    /// </summary>
    private void ReturnTo(ref Page returnPage)
    {
        context.ShowOnlyPage(returnPage);
        returnPage = Page.DirectGamepad;
    }
}
