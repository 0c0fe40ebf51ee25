/*
 * Lists the connected gamepads, lets the user make one active, and helps to find it by rumble or
 * by a compass to a saved location. Two indexes matter: the highlighted row, held in a cursor from
 * the navigation object, and the active gamepad, held by the source. PREV and NEXT move just the
 * row; SET ACTIVE makes the row's gamepad active. The finder commands pass no row, and they share
 * RunFinder, which runs the command and reports the finder's message. Refresh redraws the list,
 * the details and the compass.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>Chooses the direct gamepad and finds it in the room: by rumble, or by a compass to its last saved location.</summary>
internal sealed class DirectGamepadDevicesPage : PageView
{
    private const string Subtitle = "Choose the active gamepad, identify it by rumble, and manage its MR last saved location";

    private const string Note = "ⓘ   SAVE LAST LOCATION is user-confirmed, not live Bluetooth tracking. "
        + "Arm it, move a Quest Touch controller to the gamepad, point away from this panel, then press Trigger/A/X.";

    private readonly TarvixDirectGamepadSource _source;
    private readonly TarvixControllerFinder _finder;
    private readonly PassiveSampler _passive;
    /// <summary>
    /// Belongs to the navigation object, so other holders of that object see the same row, and a
    /// move made here is visible to them.
    /// </summary>
    private readonly ListCursor _row;
    private readonly Text _listText;
    private readonly Text _statusText;
    private readonly LiveText _arrowText;
    private readonly LiveText _distanceText;
    private readonly LiveText _relationText;
    private readonly LiveText _trackingText;

    public DirectGamepadDevicesPage(
        PageSite site,
        TarvixDirectGamepadSource source,
        TarvixControllerFinder finder,
        DirectGamepadNavigation navigation,
        PassiveSampler passive,
        SettingsHandoff handoff)
        : base(site, Page.DirectGamepadDevices, "DIRECT GAMEPAD DEVICES", RefreshPace.Live, viewLabel: "DIRECT DEVICES")
    {
        (_source, _finder, _passive, _row) = (source, finder, passive, navigation.DeviceRow);

        Body.Title("DIRECT GAMEPAD — MY CONTROLLERS / FINDER", right: 0.72f);
        Body.Subtitle(Subtitle, right: 0.79f, fontSize: 19);
        BackAndRecenter(navigation.ReturnFromDirectGamepadDevices);

        var list = Body.FramedCard("Direct Devices List", new(0.04f, 0.285f, 0.32f, 0.77f));
        list.CardHeader("🎮   CONNECTED GAMEPADS", 20, new(0.05f, 0.84f, 0.95f, 0.97f));
        _listText = list.CreateTruncatedText("Direct Devices List Text", 15, new(0.06f, 0.19f, 0.94f, 0.83f));
        list.SmallButton("PREV", new(0.06f, 0.04f, 0.4f, 0.15f), DirectDevicePrevious);
        list.SmallButton("NEXT", new(0.54f, 0.04f, 0.88f, 0.15f), DirectDeviceNext);

        // The square reaches beneath the four letters, so it comes first.
        var compass = Body.FramedCard("Direct Devices Compass", new(0.345f, 0.285f, 0.655f, 0.77f));
        compass.CardHeader("🧭   FINDER DIRECTION", 20, new(0.08f, 0.86f, 0.92f, 0.97f), MiddleCenter);
        // The arrow is a child of the ring, so its fractions refer to the ring and not to the
        // card. Across the card it spans 0.18 + 0.16 × 0.64 = 0.28 to 0.18 + 0.84 × 0.64 = 0.72;
        // resizing the ring moves and resizes the arrow's area too.
        _arrowText = compass.CreateImage("Compass Ring", PaleFill, new(0.18f, 0.2f, 0.82f, 0.82f))
            .CreateLiveText("Compass Arrow", 110, Blue, new(0.16f, 0.23f, 0.84f, 0.77f), MiddleCenter);
        compass.CreateText("Compass North", "<b>N</b>", 20, Muted, new(0.44f, 0.76f, 0.56f, 0.84f), MiddleCenter);
        compass.CreateText("Compass East", "<b>E</b>", 20, Muted, new(0.78f, 0.48f, 0.9f, 0.56f), MiddleCenter);
        compass.CreateText("Compass South", "<b>S</b>", 20, Muted, new(0.44f, 0.16f, 0.56f, 0.24f), MiddleCenter);
        compass.CreateText("Compass West", "<b>W</b>", 20, Muted, new(0.1f, 0.48f, 0.22f, 0.56f), MiddleCenter);
        _distanceText = compass.CreateLiveText("Compass Distance", 22, Navy, new(0.08f, 0.7f, 0.92f, 0.78f), MiddleCenter);
        _relationText = compass.CreateLiveText("Compass Relation", 18, Muted, new(0.08f, 0.06f, 0.92f, 0.16f), MiddleCenter);
        _trackingText = compass.CreateLiveText("Compass Tracking", 15, Muted, new(0.08f, 0f, 0.92f, 0.08f), MiddleCenter);

        var active = Body.FramedCard("Direct Devices Status", new(0.68f, 0.285f, 0.96f, 0.77f));
        active.CardHeader("⌖   ACTIVE CONTROLLER / FINDER", 20, new(0.05f, 0.84f, 0.95f, 0.97f));
        _statusText = active.CreateTruncatedText("Direct Devices Status Text", 14, new(0.06f, 0.37f, 0.94f, 0.83f));
        active.WideButton("SET ACTIVE", new(0.06f, 0.28f, 0.47f, 0.355f), DirectDeviceSetActive);
        active.WideButton("IDENTIFY / RUMBLE", new(0.53f, 0.28f, 0.94f, 0.355f), DirectFinderIdentify);
        active.WideButton("SAVE LAST LOCATION", new(0.06f, 0.18f, 0.47f, 0.255f), DirectFinderArmLocation);
        active.DestructiveButton("CLEAR LOCATION", new(0.53f, 0.18f, 0.94f, 0.255f), DirectFinderClearLocation);
        active.WideButton("BLUETOOTH SETTINGS", new(0.06f, 0.06f, 0.94f, 0.14f), handoff.OpenDirectGamepadBluetoothSettings);

        Body.NoteStrip(Note, 14, Muted, new(0.04f, 0.105f, 0.96f, 0.17f));
    }

    public override void Refresh()
    {
        // Gamepads can come and go between refreshes, so the row is brought back into range before
        // use. The list and the detail text both take this result and so refer to the same
        // gamepad.
        var row = _row.Clamp();
        if (_source.ConnectedGamepadCount > 0)
        {
            _listText.Content = _source.BuildConnectedGamepadsSummary(row);
            _statusText.Content = $"{_source.BuildConnectedGamepadDetail(row)}\n\n{_finder.BuildFinderStatus()}";
            _finder.GetCompassDisplay(out var arrow, out var distance, out var relation, out var tracking);
            ShowCompass(arrow, distance, relation, tracking);
        }
        else
        {
            _listText.Content = $"{Warning("NO GAMEPADS DETECTED")}\n\nPair a supported Bluetooth controller in Horizon Settings.";
            _statusText.Content = "<b>SELECTED CONTROLLER</b>\n—\n\nUse BLUETOOTH SETTINGS to pair a controller.\n\n"
                + Caption("Controller Finder needs an active Direct Gamepad.");
            // Overwrites all four compass texts, with an empty tracking line, so no direction or
            // distance remains from a gamepad that has gone.
            ShowCompass("•", "<b>NO ACTIVE GAMEPAD</b>", "Pair a controller first", "");
        }
    }

    private void ShowCompass(string arrow, string distance, string relation, string tracking) =>
        (_arrowText.Content, _distanceText.Content, _relationText.Content, _trackingText.Content) = (arrow, distance, relation, tracking);

    private void DirectDevicePrevious() => StepRow(-1);

    private void DirectDeviceNext() => StepRow(+1);

    private void StepRow(int direction)
    {
        // Redraws only if the cursor reports a move. No message is reported, since the highlighted
        // row is the result and the active gamepad has not changed.
        if (_row.Step(direction))
        {
            Context.RefreshUi();
        }
    }

    private void DirectDeviceSetActive()
    {
        // Tries to activate the highlighted gamepad. On failure the row stays where it was, and in
        // both cases the source's message is reported.
        if (_source.SelectConnectedGamepad(_row.Index))
        {
            // Takes the row from the source again instead of assuming that the chosen index still
            // points to the active gamepad.
            _row.MoveTo(_source.ActiveGamepadIndex);
            // Comes after the selection, so the sample is taken with the new gamepad active.
            _passive.SamplePassiveSystemState();
        }

        Context.Report(_source.StatusMessage);
    }

    private void DirectFinderIdentify() => RunFinder(_finder.IdentifyActiveController);

    /// <summary>
    /// The choice is made at each press: the first press arms the placement, and a press while it
    /// is armed cancels it.
    /// </summary>
    private void DirectFinderArmLocation() => RunFinder(_finder.PlacementArmed ? _finder.CancelPlacement : _finder.ArmPlacement);

    private void DirectFinderClearLocation() => RunFinder(_finder.ClearSavedLocation);

    /// <summary>
    /// The command has to run before StatusMessage is read, or the report would show the text of
    /// the previous command.
    /// </summary>
    private void RunFinder(Action command)
    {
        command();
        Context.Report(_finder.StatusMessage);
    }
}
