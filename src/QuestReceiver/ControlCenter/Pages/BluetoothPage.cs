/*
 * Shows whether the S3 runs as a Bluetooth gamepad and which gamepad is selected, and offers the
 * output profile and the stick read mode. Refresh rebuilds the texts and the marks on the choice
 * buttons from the link, the monitor and the stick reader; the page keeps no copy of their state.
 * The button handlers pass a request to one of those objects and report the outcome through the
 * context. The two ways onward differ: the device list opens after its cursor is placed, the
 * detailed test only once Bluetooth mode is confirmed or through the transport flow.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>The state of Bluetooth Gamepad mode, with the choice of the S3's output profile and of how the sticks are read.</summary>
internal sealed class BluetoothPage : PageView
{
    private const string Note =
        "Pair Tarvix Gamepad once in Horizon OS. Third-party games that support a standard gamepad can then use it directly.";

    /// <summary>The labels of the status rows, one a line, in the order in which <see cref="Refresh"/> writes their values.</summary>
    private const string StatusLabels = "S3\nBluetooth Gamepad\nHorizon selected\nOutput profile\nStick read mode";

    // The values stand in a column of their own: spaces after the labels would line them up only in a font whose
    // characters are all equally wide.
    private const float StatusValueColumn = 0.3f;

    private readonly S3Link _link;
    private readonly TransportFlows _transport;
    private readonly BluetoothMonitor _monitor;
    private readonly StickReader _sticks;
    /// <summary>
    /// The captions of the five choice buttons are kept because they also carry the mark of the
    /// current choice, which Refresh rewrites.
    /// </summary>
    private readonly Text _independentText;
    private readonly Text _vectorText;
    private readonly Text _standardText;
    private readonly Text _splitText;
    private readonly Text _hybridText;
    private readonly LiveText _statusText;
    private readonly LiveText _inputText;
    private readonly NoticeText _stickNotice;

    public BluetoothPage(
        PageSite site,
        S3Link link,
        TransportFlows transport,
        ControllerSetupFlow setup,
        BluetoothMonitor monitor,
        StickReader sticks,
        SettingsHandoff handoff)
        : base(site, Page.Bluetooth, "BLUETOOTH", RefreshPace.Live)
    {
        (_link, _transport, _monitor, _sticks) = (link, transport, monitor, sticks);

        Body.Title("BLUETOOTH — GAMEPAD MODE", right: 0.53f);
        Body.Subtitle("Pair once in Horizon OS • gamepad stays active when Tarvix is closed", right: 0.72f);
        Body.SmallButton("DEVICES", new(0.54f, 0.885f, 0.65f, 0.955f), ShowBluetoothDevices);
        Body.SmallButton("SETUP", new(0.66f, 0.885f, 0.76f, 0.955f), setup.ShowControllerSetup);
        Body.SecondaryButton("BACK", new(0.77f, 0.885f, 0.87f, 0.955f), Context.ShowHome);
        Body.SmallButton("RECENTER", new(0.88f, 0.885f, 0.98f, 0.955f), Context.RecenterUi);

        // The marks in these first captions are starting texts; Refresh replaces them with the
        // mode and profile really in force.
        _independentText = Body.SmallButton("[X] INDEPENDENT AXES", new(0.56f, 0.755f, 0.76f, 0.805f), UseIndependentStickAxes);
        _vectorText = Body.SecondaryButton("STANDARD VECTOR2", new(0.77f, 0.755f, 0.97f, 0.805f), UseStandardStickVector);
        _standardText = Body.SmallButton("[X] STANDARD", new(0.56f, 0.695f, 0.69f, 0.745f), UseStandardBleOutputProfile);
        _splitText = Body.SecondaryButton("SPLIT", new(0.7f, 0.695f, 0.83f, 0.745f), UseSplitBleOutputProfile);
        _hybridText = Body.SecondaryButton("HYBRID", new(0.84f, 0.695f, 0.97f, 0.745f), UseHybridBleOutputProfile);

        // Beside the choice whose save it tells, in the room between the subtitle and the status card: coming and going, it
        // moves nothing.
        var stickNotice = Body.CreateLiveText("Bluetooth Stick Mode Notice", 15, Navy, new(0.04f, 0.685f, 0.545f, 0.785f), MiddleLeft);
        _stickNotice = new NoticeText(stickNotice, lines: 3);

        var info = Body.FramedCard("Bluetooth Info", new(0.035f, 0.3f, 0.5f, 0.67f));
        info.CardHeader("◈   BLUETOOTH STATUS", 22, new(0.04f, 0.82f, 0.96f, 0.96f));
        info.CreateText("Bluetooth Status Labels", StatusLabels, 18, Navy, new(0.05f, 0.34f, StatusValueColumn, 0.82f), UpperLeft);
        _statusText = info.CreateLiveText("Bluetooth Text", 18, Navy, new(StatusValueColumn, 0.34f, 0.95f, 0.82f));
        _inputText = info.CreateLiveText("Bluetooth Input Summary", 15, Navy, new(0.05f, 0.06f, 0.95f, 0.3f));
        Body.FramedCard("Bluetooth Hero Card", new(0.515f, 0.3f, 0.965f, 0.67f))
            .CreatePicture("Bluetooth Hero", "TarvixQuestUI/QuestBluetoothHero", new(0.025f, 0.025f, 0.975f, 0.975f));

        // Uses the same handler as BACK. Turning the gamepad off goes through the transport flow
        // behind DISABLE GAMEPAD instead.
        Body.WideButton("DONE — KEEP GAMEPAD ACTIVE", new(0.035f, 0.195f, 0.275f, 0.275f), Context.ShowHome);
        Body.WideButton("OPEN BLUETOOTH SETTINGS", new(0.285f, 0.195f, 0.52f, 0.275f), handoff.OpenHorizonBluetoothSettings);
        Body.WideButton("DETAILED TEST / CALIBRATE", new(0.53f, 0.195f, 0.755f, 0.275f), ShowBluetoothTest);
        Body.DestructiveButton("DISABLE GAMEPAD", new(0.765f, 0.195f, 0.965f, 0.275f), transport.DisableTransportAndGoHome);
        Body.NoteStrip(Note, 16, Muted, new(0.035f, 0.105f, 0.965f, 0.17f));
    }

    public override void Refresh()
    {
        // The profile is the one the coordinator holds as active, not the one last asked for, so a
        // mark moves only when the coordinator's value does. The name comes from the monitor's
        // cache.
        var (profile, gamepadName) = (_link.Coordinator.ActiveBleOutputProfile, _monitor.CachedHorizonGamepadName);
        // Both parts are needed: while the transport is unknown the row reads NOT ACTIVE, even if
        // ActiveMode already holds BluetoothHid.
        var isActive = _link.IsTransportKnown && _link.Coordinator.ActiveMode == TransportMode.BluetoothHid;
        RefreshRightStickModeLabels();
        RefreshBleOutputProfileLabels(profile);
        // Line n here belongs to line n of StatusLabels in another text object, so an extra or
        // missing line shifts every value below it. With the transport unknown, no gamepad and the
        // standard profile, lines two to four read NOT ACTIVE, WAITING and STANDARD GAMEPAD.
        _statusText.Content = $"""
            {_link.ConnectionLabel}
            {(isActive ? Success("ACTIVE") : Warning("NOT ACTIVE"))}
            {(gamepadName is null ? Warning("WAITING") : Success("CONNECTED"))}
            <b>{GetBleOutputProfileLabel(profile)}</b>
            <b>{_sticks.GetStickReadModeLabel()}</b>
            """;
        // The choice reads from memory at once; its save may wait for the disk or another program meanwhile.
        _stickNotice.Show(_sticks.SavingNotice is { } notice ? Remark(Literal($"Stick read mode: {notice}")) : null);
        // Decided by the same null test as the third status row, so the two cannot disagree within
        // one refresh. The name passes through Literal because it is placed between markup tags.
        _inputText.Content = gamepadName is null
            ? $"""
                {Warning("PADMORA DEVICE NOT SELECTED")}
                Open <b>DEVICES</b> and select Tarvix Gamepad as ACTIVE.
                An unavailable selection never switches automatically to a different controller.
                """
            : $"""
                {Accent("PADMORA DEVICE SELECTED")}
                Padmora selected: <b>{Literal(gamepadName)}</b>
                This selection locks Padmora monitoring/test, not third-party game routing.
                {Remark("To exclude another pad in games, disconnect it in Horizon Settings.")}
                """;
    }

    /// <summary>
    /// A value without a case of its own reads STANDARD GAMEPAD here, whereas
    /// RefreshBleOutputProfileLabels compares exactly and would then mark none of the three
    /// buttons. A new profile needs an entry in both.
    /// </summary>
    private static string GetBleOutputProfileLabel(BleOutputProfile profile) => profile switch
    {
        BleOutputProfile.SplitRudderThrottle => "SPLIT RUDDER + THROTTLE",
        BleOutputProfile.HybridCompatibility => "HYBRID COMPATIBILITY",
        _ => "STANDARD GAMEPAD",
    };

    /// <summary>
    /// Reads the mode from the stick reader afresh, so the marks are right even when the mode was
    /// changed elsewhere.
    /// </summary>
    private void RefreshRightStickModeLabels()
    {
        _independentText.Content = Choice("INDEPENDENT AXES", _sticks.Mode == RightStickReadMode.IndependentAxes);
        _vectorText.Content = Choice("STANDARD VECTOR2", _sticks.Mode == RightStickReadMode.StandardVector2);
    }

    /// <summary>
    /// At most one button is marked, since each compares the same value with a different profile:
    /// SplitRudderThrottle marks SPLIT and clears the other two.
    /// </summary>
    private void RefreshBleOutputProfileLabels(BleOutputProfile confirmed)
    {
        _standardText.Content = Choice("STANDARD", confirmed == BleOutputProfile.StandardGamepad);
        _splitText.Content = Choice("SPLIT", confirmed == BleOutputProfile.SplitRudderThrottle);
        _hybridText.Content = Choice("HYBRID", confirmed == BleOutputProfile.HybridCompatibility);
    }

    /// <summary>
    /// The order matters: the list is refreshed first, so that ActiveIndex refers to current
    /// entries; the cursor then goes to the active gamepad, and Clamp brings an index outside the
    /// list back into range. The page opens last, with the highlight already in place.
    /// </summary>
    private void ShowBluetoothDevices()
    {
        _monitor.Selection.Refresh();
        _monitor.Row.MoveTo(_monitor.Selection.ActiveIndex);
        _monitor.Row.Clamp();
        Context.ShowOnlyPage(Page.BluetoothDevices);
    }

    private void ShowBluetoothTest()
    {
        // Asks for a confirmed mode, because the test page is of use only while the S3 acts as a
        // gamepad. Otherwise the mode is requested together with the target page, and the
        // transport flow does the navigating.
        if (_link.IsConfirmedIn(TransportMode.BluetoothHid))
        {
            Context.ShowOnlyPage(Page.BluetoothTest);
        }
        else
        {
            _transport.RequestTransportAndNavigate(TransportMode.BluetoothHid, Page.BluetoothTest, TransportFlows.BluetoothLabel);
        }
    }

    /// <summary>
    /// The setter's name speaks of the right stick, but the mode concerns both: BluetoothTestPage
    /// reads the left and the right stick through the same reader.
    /// </summary>
    private void UseIndependentStickAxes()
    {
        _sticks.SetRightStickReadMode(RightStickReadMode.IndependentAxes);
        Context.Report("Stick read mode: Independent Axes. Left and Right stick X/Y are processed separately.");
    }

    private void UseStandardStickVector()
    {
        _sticks.SetRightStickReadMode(RightStickReadMode.StandardVector2);
        Context.Report("Stick read mode: Standard Vector2. Ambrel radial stick processing is enabled for both sticks.");
    }

    private void UseStandardBleOutputProfile() => RequestBleOutputProfile(BleOutputProfile.StandardGamepad);

    private void UseSplitBleOutputProfile() => RequestBleOutputProfile(BleOutputProfile.SplitRudderThrottle);

    private void UseHybridBleOutputProfile() => RequestBleOutputProfile(BleOutputProfile.HybridCompatibility);

    /// <summary>
    /// True means that the request was taken up, not that the profile is in force, hence the
    /// wording "Applying"; the button marks follow the coordinator's active profile. On false the
    /// coordinator's status is read after the call, so it can tell why this request was turned
    /// down.
    /// </summary>
    private void RequestBleOutputProfile(BleOutputProfile profile) => Context.Report(_link.Coordinator.SetBleOutputProfile(profile)
        ? $"Applying BLE output profile: {GetBleOutputProfileLabel(profile)}..."
        : _link.Coordinator.LastBleOutputProfileStatus);
}
