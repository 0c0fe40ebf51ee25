/*
 * Runs the range capture behind a single toggle: a press finishes an active capture, and otherwise
 * begins one, waits for what is missing, or explains why it cannot. A waiting start moves on only
 * through repeated calls of ProcessPendingCalibrationStart, which go from identity to a settled
 * profile to live axis data. One deadline covers all of these stages. A finished capture goes to
 * ProfileSync, which saves it, pushes it to the S3 and reports the outcome.
 */
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Starts and finishes the range capture of all axes. A start waits a little for the identity and for live data.</summary>
internal sealed class RangeCaptureFlow(IPageContext context, S3Link link, ProfileSync sync, FrameClock clock)
{
    private const double StartTimeoutSeconds = 3;

    private static readonly SaveMessages Finished = new(
        SavedAndSyncing: "Calibration saved locally. SYNCING TO S3 — waiting for ACK + PROFILE_GET readback verification...",
        SavedOnly: "Calibration saved locally, but S3 PROFILE SYNC could not start.",
        SyncingOnly: "Calibration applied. SYNCING TO S3 — waiting for ACK + PROFILE_GET readback; "
            + "USB identity is not available yet, so no per-controller Quest file was written.",
        Neither: "Calibration applied, but S3 PROFILE SYNC could not start and no per-controller Quest file was written.");

    /// <summary>
    /// Set once when the wait begins and not extended between stages: an identity that arrives
    /// after 2 seconds leaves about 1 second for live data.
    /// </summary>
    private double _deadline;
    /// <summary>
    /// True once the identity was already known at an earlier step, so that a capture may be tried.
    /// </summary>
    private bool _identitySettled;

    public bool IsStartPending { get; private set; }

    public void CancelPendingStart() => IsStartPending = false;

    public void ToggleCalibrationCapture()
    {
        // A press during a wait does not just stop it: Start runs again below, and a new wait gets
        // a full 3 seconds.
        CancelPendingStart();
        if (link.Input.CalibrationCaptureActive)
        {
            Finish();
        }
        else
        {
            context.Report(Start());
        }
    }

    public void ProcessPendingCalibrationStart()
    {
        if (!IsStartPending)
        {
            return;
        }

        if (!link.Identity.IsKnown)
        {
            // Repeated at each call while the identity is missing, until it arrives or the
            // deadline passes.
            link.RequestMissingIdentity();
            GiveUpAtDeadline("USB controller identity was not reported within 3 seconds. "
                + "Confirm ESP32S3_v1.0.16 is flashed and the controller is enumerated, then try again.");
        }
        else if (!_identitySettled)
        {
            // The input needs one frame of its own to select this controller's profile, which would end a capture begun now.
            _identitySettled = true;
            context.Report("USB controller identity received. Preparing the controller-specific profile…");
        }
        else if (TryBeginCapture())
        {
            CancelPendingStart();
            context.Report("USB identity + fresh live controller data are ready. "
                + "Range capture started automatically — move every axis through its full travel.");
        }
        else
        {
            GiveUpAtDeadline("No fresh controller axis frame arrived within 3 seconds. "
                + "Check the USB controller and S3 Wi-Fi Native connection, then try again.");
        }
    }

    private void Finish()
    {
        // Saving is left to SaveAndPush, so that the push to the S3 follows the result of the
        // save.
        if (link.Input.EndCalibrationCapture(save: false))
        {
            sync.SaveAndPush(Finished);
        }
        else
        {
            context.Report("Calibration capture could not be completed because the live controller stream is unavailable.");
        }
    }

    private string Start()
    {
        if (!link.Identity.IsKnown)
        {
            link.Receiver.RequestControllerIdentityRefresh();
            WaitForStart(identitySettled: false);
            return "Waiting for USB controller identity from the S3… Calibration will start automatically when VID/PID is available.";
        }

        if (TryBeginCapture())
        {
            return "Range capture started from the live controller stream. Move every axis through its full travel.";
        }

        // Reached with a known identity but no capture begun. Waiting makes sense only if the S3
        // is confirmed in the mode that brings live input; the identity counts as settled, so the
        // next step tries the capture at once.
        if (link.IsConfirmedIn(TransportMode.WiFiNative))
        {
            WaitForStart(identitySettled: true);
            return "Waiting for a fresh live controller axis frame from the S3… Calibration will start automatically.";
        }

        return "Calibration needs Wi-Fi Native live input from the S3. "
            + "Open Setup with the S3 connected and keep the USB controller attached.";
    }

    /// <summary>
    /// The order matters: a capture is begun only after live axis data has been found.
    /// </summary>
    private bool TryBeginCapture() => link.Input.HasLiveAxisData && link.Input.BeginCalibrationCapture();

    private void WaitForStart(bool identitySettled) =>
        (IsStartPending, _identitySettled, _deadline) = (true, identitySettled, clock.UnscaledTime + StartTimeoutSeconds);

    private void GiveUpAtDeadline(string message)
    {
        // Callers check for success first, so data that turns up in the very call that passes the
        // deadline still starts the capture.
        if (clock.UnscaledTime >= _deadline)
        {
            CancelPendingStart();
            context.Report(message);
        }
    }
}
