/*
 * Lays out the debug overlay and draws its sections from top to bottom inside one scrolling area.
 * The receiver and input are taken from the same object unless they were set beforehand. Each
 * OnGui then reads the link state, and with an input present goes on to profile selection, profile
 * sync, calibration and live input. The sync and calibration sections live as long as the panel,
 * because they keep typed text and status messages between calls.
 */
using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>A developer's overlay that shows the link and the live input, and edits the controller's bindings and calibration.</summary>
public sealed class TarvixQuestDebugPanel : Component
{
    private const float Margin = 20f;

    /// <summary>
    /// Bounds for the box after the margins are taken off: a 1920 by 1080 screen leaves 1880 by
    /// 1040 and is cut to 820 by 760, while 640 by 360 gives 600 by 320.
    /// </summary>
    private static readonly Vector2 SmallestSize = new(300f, 200f);
    private static readonly Vector2 LargestSize = new(820f, 760f);

    private readonly CalibrationSection _calibration = new();
    private readonly ProfileSyncSection _profileSync;
    private Vector2 _scrollPosition;

    /// <summary>
    /// Done in the constructor because a field initializer cannot refer to another instance field.
    /// The calibration section already exists when this body runs.
    /// </summary>
    public TarvixQuestDebugPanel() => _profileSync = new ProfileSyncSection(_calibration.InvalidateAxisEditors);

    /// <summary>The one on the same object unless set.</summary>
    public TarvixQuestReceiver? Receiver { get; set; }

    /// <summary>The one on the same object unless set.</summary>
    public TarvixInput? Input { get; set; }

    public bool ShowPanel { get; set; } = true;

    protected override void OnCreate() => TakeCompanionsFromObject();

    // Again before the first frame, for companions added to the object after the overlay.
    protected override void OnFirstFrame() => TakeCompanionsFromObject();

    protected override void OnGui(DebugGui gui)
    {
        // Hiding the panel skips the sections altogether, so unapplied text waits in the editors
        // until it is shown again. The receiver is required, whereas a missing input still lets
        // the link part appear.
        if (!ShowPanel || Receiver is null)
        {
            return;
        }

        var size = Vector2.Clamp(gui.ScreenSize - new Vector2(2f * Margin), SmallestSize, LargestSize);
        gui.Box(new Rect(Margin, Margin, size.X, size.Y), "Tarvix Padmora — v1.0.0");
        // Keeps the content inside the box drawn at 20, 20: it starts 14 to the right and 30 down,
        // below the title, and ends 14 short of the right edge and 10 short of the bottom. A box
        // of 820 by 760 leaves 792 by 720.
        using var area = gui.Area(new Rect(34f, 50f, size.X - 28f, size.Y - 40f));
        // The position is passed by reference and kept in a field so that scrolling lasts from one
        // call to the next. The view closes before the area that contains it, also on the early
        // return below.
        using var view = gui.ScrollView(ref _scrollPosition);

        // Read once, so that the link lines and the calibration section work with the same
        // identity within one call.
        var identity = Receiver.ControllerIdentity;
        DrawLink(gui, Receiver, identity);
        gui.Space(6f);
        gui.Label($"Input API: {(Input is null ? "MISSING" : "READY")}");
        gui.Label("Shared Input Core: READY — v0.3.11 (PC + Quest, smoothing enabled)");
        if (Input is null)
        {
            gui.Label("Add TarvixInput to the same object to expose the game-facing API.");
            return;
        }

        DrawProfileSelection(gui, Input);
        // Drawn before the calibration section, so when a reload completes during this call the
        // axis editors refill in the same pass.
        _profileSync.Draw(gui, Input);
        _calibration.Draw(gui, Input, identity);
        LiveInputSection.Draw(gui, Input);
    }

    private void TakeCompanionsFromObject()
    {
        // Fills only what is still null, so calling it twice is harmless and a companion set by
        // other code is kept.
        Receiver ??= Object.Get<TarvixQuestReceiver>();
        Input ??= Object.Get<TarvixInput>();
    }

    private static void DrawLink(DebugGui gui, TarvixQuestReceiver receiver, TarvixControllerIdentity identity)
    {
        gui.Label($"Connection: {(receiver.IsConnected ? "CONNECTED" : "DISCONNECTED")}");
        gui.Label($"Source: {(receiver.UseLoopbackTestDevice ? "Loopback Mock ESP32-S3" : "LAN ESP32-S3")}");
        // Null and empty addresses both fail the pattern and show as a dash.
        gui.Label($"Address: {(receiver.ControllerAddress is { Length: > 0 } address ? address : "—")}");
        gui.Label($"Packets: {receiver.PacketsReceived}   Invalid: {receiver.InvalidPackets}   Sequence gaps: {receiver.SequenceGaps}");
        gui.Space(6f);
        gui.Label("CONTROLLER IDENTIFICATION");
        gui.Label($"Controller: {(identity.IsKnown ? identity.DisplayName : "Not reported")}");
        gui.Label($"USB ID: {(identity.IsKnown ? identity.UsbId : "—")}");
    }

    private static void DrawProfileSelection(DebugGui gui, TarvixInput input)
    {
        gui.Label($"Profile Selection: {input.ProfileSelectionStatus}");
        gui.Label($"Controller Family: {input.ControllerFamily}");
        gui.Label($"Input Profile: {input.ProfileName}");
        gui.Label($"Registry Key: {input.ProfileRegistryKey}");
        gui.Label($"Built-in Registry Profiles: {TarvixControllerProfileRegistry.BuiltInProfileCount}");
        // The note appears only for a match by family template; other kinds of match add no line.
        if (input.ProfileMatchKind == TarvixProfileMatchKind.FamilyTemplate)
        {
            gui.Label("Template note: family mapping is a starting point; confirm/calibrate the exact physical model.");
        }
    }
}
