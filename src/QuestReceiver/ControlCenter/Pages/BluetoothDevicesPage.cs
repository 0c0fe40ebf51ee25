/*
 * Lists the connected gamepads beside the details of the highlighted one, and makes that one
 * active on request. Refresh re-reads the selection and rewrites both texts from it. PREV and NEXT
 * move a row cursor, SET ACTIVE passes its index to the selection, and these handlers then ask the
 * context to redraw. Selection and cursor come from the Bluetooth monitor, through which
 * BluetoothPage places the row before it opens this page.
 */
using Tarvix.Platform;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>Chooses which Horizon gamepad the Bluetooth pages watch.</summary>
internal sealed class BluetoothDevicesPage : PageView
{
    private const string Note = "This locks which device Padmora reads. It does NOT disconnect or block another controller in Horizon OS "
        + "or third-party games. Disconnect unwanted controllers in Horizon Settings when playing.";

    private readonly TarvixBluetoothDeviceSelection _selection;
    /// <summary>
    /// Taken from the monitor and not created here, so the page opens on the row that BluetoothPage
    /// has set.
    /// </summary>
    private readonly ListCursor _row;
    private readonly PassiveSampler _passive;
    private readonly Text _listText;
    private readonly Text _detailText;

    public BluetoothDevicesPage(PageSite site, BluetoothMonitor monitor, PassiveSampler passive)
        : base(site, Page.BluetoothDevices, "BLUETOOTH DEVICES", RefreshPace.Live)
    {
        (_selection, _row, _passive) = (monitor.Selection, monitor.Row, passive);

        Body.Title("BLUETOOTH S3 — DEVICES", right: 0.73f);
        Body.Subtitle("Select the active Horizon gamepad for Padmora monitoring and Bluetooth Test", right: 0.79f, fontSize: 19);
        BackAndRecenter(ReturnFromBluetoothDevices);

        var list = Body.FramedCard("BT Devices List", new(0.04f, 0.275f, 0.48f, 0.76f));
        list.CardHeader("CONNECTED GAMEPADS", 21, new(0.055f, 0.85f, 0.95f, 0.97f));
        _listText = list.CreateTruncatedText("BT Devices List Text", 17, new(0.055f, 0.22f, 0.945f, 0.83f));
        list.SmallButton("PREV", new(0.07f, 0.055f, 0.43f, 0.17f), BluetoothDevicePrevious);
        list.SmallButton("NEXT", new(0.57f, 0.055f, 0.93f, 0.17f), BluetoothDeviceNext);

        var detail = Body.FramedCard("BT Devices Detail", new(0.5f, 0.275f, 0.96f, 0.76f));
        detail.CardHeader("SELECTED CONTROLLER", 21, new(0.055f, 0.84f, 0.94f, 0.97f));
        _detailText = detail.CreateTruncatedText("BT Devices Detail Text", 18, new(0.055f, 0.28f, 0.945f, 0.82f));
        detail.WideButton("SET ACTIVE", new(0.06f, 0.1f, 0.94f, 0.22f), BluetoothDeviceSetActive);

        Body.NoteStrip(Note, 17, Muted, new(0.04f, 0.11f, 0.96f, 0.24f), Placement.Inset(22f, 6f));
    }

    public override void Refresh()
    {
        // Has to come first: the count, the summary and the detail below are all read from the
        // selection after this call.
        _selection.Refresh();
        if (_selection.ConnectedCount > 0)
        {
            // Only here, so that the highlight stays on its gamepad while the list is empty for a moment.
            var row = _row.Clamp();
            (_listText.Content, _detailText.Content) = (_selection.BuildSummary(row), _selection.BuildDetail(row));
        }
        else
        {
            (_listText.Content, _detailText.Content) =
                (Warning("NO GAMEPADS DETECTED"), "Pair Tarvix Gamepad in Horizon Bluetooth Settings, then return here.");
        }
    }

    private void ReturnFromBluetoothDevices() => Context.ShowOnlyPage(Page.Bluetooth);

    private void BluetoothDevicePrevious() => StepRow(-1);

    private void BluetoothDeviceNext() => StepRow(+1);

    private void StepRow(int direction)
    {
        // A step that returns false changes nothing on the page, so the redraw is skipped.
        if (_row.Step(direction))
        {
            Context.RefreshUi();
        }
    }

    private void BluetoothDeviceSetActive()
    {
        // The cursor's index is a position in the connected list and no identity of a gamepad, so
        // it means what the user sees only as long as the list matches the last one drawn.
        _selection.SelectConnected(_row.Index);
        // The outcome alone: the card beside it follows the save, which a status line written once could not.
        Context.ActionMessage = _selection.Outcome;
        // Sampled after the selection and before the redraw, so that the redraw comes with a
        // sample taken under the new choice.
        _passive.SamplePassiveSystemState();
        Context.RefreshUi();
    }
}
