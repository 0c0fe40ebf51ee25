/*
 * Checks how a gamepad becomes the active one and how that choice outlives a restart. Tests plug
 * and unplug scripted gamepads on a headless host, then call Refresh or SelectConnected and
 * compare the active gamepad, the status text and the stored preference. Start stands for a new
 * run of the program: it restarts the host and builds a new selection over the same preferences,
 * while plugged gamepads stay plugged.
 */
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class BluetoothDeviceSelectionTests : IDisposable
{
    private const string Preference = "Tarvix.Bluetooth.SelectedMonitor.v1";
    private const string Offline = "Saved gamepad is offline. Select a connected device in DEVICES.";

    private readonly CountedClock _clock = new(standing: false);
    private readonly HeadlessHost _host;

    public BluetoothDeviceSelectionTests() => _host = new(_clock);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_only_gamepad_is_watched_at_once_and_waited_for_after_a_restart()
    {
        var selection = Start();
        Assert.Equal("No Horizon gamepads detected.", selection.StatusMessage);
        var pad = _host.Gamepads.Plug();

        // Nobody chose it, so the frame that takes it waits for no other program's save of the settings, and the status says
        // what it waits for, in its own words, for as long as it does.
        var path = Path.Combine(_host.DataFolder, PreferenceStore.FileName);
        using (HeldElsewhere.Saving(path))
        {
            // While the clock stands still the wait for the held file has no length, so the status
            // stays plain. It names the file once 1.5 seconds have run below.
            _clock.StandStill();
            selection.Refresh();
            Assert.Equal((pad, true), (selection.ActiveGamepad, _host.Preferences.IsSaving));
            Assert.Equal("Padmora active monitor: Test Pad.", selection.StatusMessage);
            _clock.Go();
            _host.Run(1.5);
            Assert.Equal(
                $"Padmora active monitor: Test Pad. Waiting for another program that holds {path}; it will be saved when that "
                    + "program lets go.",
                selection.StatusMessage);
        }

        _host.Run(1.5);
        Assert.Null(_host.Preferences.SaveError);
        Assert.Equal("Padmora active monitor: Test Pad.", selection.StatusMessage);

        // The automatic choice was stored as well. After the restart the lone "Other" is therefore
        // not taken, as it would be with no stored choice, and the index is -1.
        _host.Gamepads.Unplug(pad);
        _host.Gamepads.Plug("Other");
        selection = Start();
        Assert.Equal((-1, Offline), (selection.ActiveIndex, selection.StatusMessage));

        // "Other" holds index 0, so the returning Test Pad is found at index 1.
        _host.Gamepads.Plug();
        selection.Refresh();
        Assert.Equal((1, "Padmora selected: Test Pad"), (selection.ActiveIndex, selection.StatusMessage));
    }

    [Fact]
    public void Among_identical_gamepads_the_user_chooses_and_the_slot_is_remembered()
    {
        var twin = new GamepadDescription("Pad", "Works", "Product", "HID", "SN");
        _host.Gamepads.Plug(twin);
        _host.Gamepads.Plug(twin);
        var selection = Start();
        Assert.Equal("Multiple gamepads detected. Select one explicitly in DEVICES.", selection.StatusMessage);
        // Indexes start at 0, so with two gamepads 2 is out of range and is refused.
        Assert.False(selection.SelectConnected(2));
        Assert.True(selection.SelectConnected(1));

        selection = Start();

        // The twins agree in every described field, so the slot alone tells them apart. It counts
        // from 1: index 1 is stored as slot=2.
        Assert.Equal("Works|Product|HID|SN|Gamepad|slot=2", _host.Preferences.GetString(Preference));
        Assert.Equal(
            "○   1. Pad\n    Works • HID • layout Gamepad • slot 1\n\n▶ ACTIVE   2. Pad\n    Works • HID • layout Gamepad • slot 2\n",
            selection.BuildSummary(1));
        Assert.Equal(
            "<b>Pad</b>\n<color=#73869A><b>AVAILABLE — NOT ACTIVE</b></color>\n\nController 1 of 2\n"
            + "Works • HID • layout Gamepad • slot 1\n\nPress SET ACTIVE to monitor this device.\n\nPadmora selected: Pad",
            selection.BuildDetail(0));
    }

    [Fact]
    public void After_a_disconnect_nothing_is_watched_until_the_user_chooses_again()
    {
        var pad = _host.Gamepads.Plug();
        var selection = Start();

        _host.Gamepads.Unplug(pad);
        selection.Refresh();
        // An only gamepad is normally taken at once, but not after the chosen one was lost in the
        // same run. The variable now holds the new object, which the last assertion expects.
        pad = _host.Gamepads.Plug();
        selection.Refresh();

        Assert.Null(selection.ActiveGamepad);
        Assert.Equal("Selected gamepad disconnected. Choose a controller in DEVICES.", selection.StatusMessage);
        selection.SelectConnected(0);
        selection.Refresh();
        Assert.Same(pad, selection.ActiveGamepad);
    }

    private TarvixBluetoothDeviceSelection Start()
    {
        _host.Restart();
        return new TarvixBluetoothDeviceSelection(_host.Gamepads, _host.Preferences);
    }
}
