/*
 * Re-reads the directly connected gamepad and the S3 transport when the user comes back to the
 * application. A return from settings that SettingsHandoff remembers is handled at once, while a
 * resume or a plain focus gain only sets a due time. ProcessPendingSessionResumeRefresh has to be
 * called repeatedly, since it carries out that delayed refresh. Resume and focus share one pending
 * slot, so the later event replaces the earlier and a single refresh follows.
 */
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Looks at the gamepads and the S3 afresh when the user comes back from sleep, another application or the settings.</summary>
internal sealed class SessionResume(
    IPageContext context,
    FrameClock clock,
    SettingsHandoff handoff,
    PassiveSampler passive,
    TarvixQuestTransportCoordinator coordinator,
    TarvixDirectGamepadSource source,
    TarvixControllerFinder finder)
{
    private const double SessionResumeSettleSeconds = 0.35;

    private bool _applicationPaused;
    private (double At, string Reason)? _pendingRefresh;

    public bool IsPending => _pendingRefresh is not null;

    public void SetPaused(bool paused)
    {
        _applicationPaused = paused;
        _pendingRefresh = paused ? null : AfterSettling("Quest resumed from sleep/pause.");
    }

    public void HandleFocusGained()
    {
        if (handoff.TakeDirectGamepadReturn())
        {
            RefreshDirectGamepad();
            SampleAndReport("Returned from Horizon Bluetooth settings. Refreshing directly connected gamepad status…");
        }
        else if (handoff.TakeBluetoothReturn())
        {
            coordinator.RefreshTransportStatus();
            SampleAndReport("Returned from Horizon Bluetooth settings. Refreshing S3 and standard-gamepad status…");
        }
        else if (!_applicationPaused)
        {
            // Focus gained while still paused schedules nothing, because SetPaused(false) sets the
            // due time itself.
            _pendingRefresh = AfterSettling("Quest focus restored.");
        }
    }

    public void ProcessPendingSessionResumeRefresh()
    {
        // The pattern fails on null, so nothing runs without a pending entry. A resume at real
        // time 100.0 is due at 100.35 and runs in the first call whose frame time has reached
        // that.
        if (_pendingRefresh is var (at, reason) && clock.UnscaledTime >= at)
        {
            _pendingRefresh = null;
            RefreshDirectGamepad();
            coordinator.RefreshTransportStatus();
            SampleAndReport($"{reason} Controller and transport status refreshed.");
        }
    }

    // No frames run during a pause, so the time of the last one may lie far back.
    private (double At, string Reason) AfterSettling(string reason) => (clock.RealTime + SessionResumeSettleSeconds, reason);

    private void RefreshDirectGamepad()
    {
        source.RefreshDeviceNow();
        finder.RefreshAfterResume();
    }

    private void SampleAndReport(string message)
    {
        passive.SamplePassiveSystemState();
        context.Report(message);
    }
}
