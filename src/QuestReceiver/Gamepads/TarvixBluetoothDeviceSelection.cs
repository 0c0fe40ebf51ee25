using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Decides and remembers which of the connected gamepads the Bluetooth pages watch.</summary>
public sealed class TarvixBluetoothDeviceSelection
{
    private const string PreferenceKey = "Tarvix.Bluetooth.SelectedMonitor.v1";
    private const string NoGamepads = "No Horizon gamepads detected.";

    private readonly IGamepads _gamepads;
    private readonly PreferenceStore _preferences;
    private string _lastSelectedKey;
    private bool _activeWasDisconnected;
    private bool _isSavingChoice;

    public TarvixBluetoothDeviceSelection(IGamepads gamepads, PreferenceStore preferences)
    {
        _gamepads = gamepads;
        _preferences = preferences;
        _lastSelectedKey = preferences.GetString(PreferenceKey);
        Refresh();
    }

    public Gamepad? ActiveGamepad { get; private set; }

    public int ActiveIndex => _gamepads.IndexOf(ActiveGamepad);

    public int ConnectedCount => _gamepads.Connected.Count;

    /// <summary>The last outcome, as plain text.</summary>
    public string Outcome
    {
        get;
        private set
        {
            field = value;
            _isSavingChoice = false;
        }
    } = "";

    /// <summary>The last outcome, as plain text; after a choice, with how its save is going, which changes as it goes.</summary>
    public string StatusMessage => _isSavingChoice ? Outcome.WithSaveNotice(_preferences) : Outcome;

    /// <summary>Drops a watched gamepad that is gone; otherwise picks the remembered gamepad, or the only one.</summary>
    public void Refresh()
    {
        if (ActiveGamepad is not null && !_gamepads.IsConnected(ActiveGamepad))
        {
            ActiveGamepad = null;
            Outcome = "Selected gamepad disconnected. Choose a controller in DEVICES.";
            _activeWasDisconnected = true;
        }

        // After a disconnect only the user chooses, so that the test page never shows another device unnoticed.
        if (ActiveGamepad is not null || _activeWasDisconnected)
        {
            return;
        }

        if (_lastSelectedKey.Length > 0)
        {
            ActiveGamepad = _gamepads.FindByKey(_lastSelectedKey, SelectionKey);
            Outcome = ActiveGamepad is null
                ? "Saved gamepad is offline. Select a connected device in DEVICES."
                : $"Padmora selected: {GamepadTexts.DisplayName(ActiveGamepad)}";
        }
        else if (ConnectedCount == 1)
        {
            Watch(_gamepads.At(0)!, isChosen: false);
        }
        else
        {
            Outcome = ConnectedCount == 0 ? NoGamepads : "Multiple gamepads detected. Select one explicitly in DEVICES.";
        }
    }

    /// <summary>Watches the gamepad at a position of the list, and remembers it.</summary>
    public bool SelectConnected(int index)
    {
        if (_gamepads.At(index) is not { } gamepad)
        {
            Outcome = "Choose a connected controller.";
            return false;
        }

        Watch(gamepad, isChosen: true);
        return true;
    }

    /// <summary>Follows the remembered choice once the stored preferences can be read, unless one was made meanwhile.</summary>
    public void TakeStoredChoice()
    {
        // A choice made meanwhile reads here too, on top of the stored one.
        var stored = _preferences.GetString(PreferenceKey);
        if (stored != _lastSelectedKey)
        {
            (_lastSelectedKey, ActiveGamepad) = (stored, null);
            Refresh();
        }
    }

    public string BuildSummary(int selectedIndex) =>
        ConnectedCount == 0 ? NoGamepads : GamepadTexts.BuildList(_gamepads, ActiveGamepad, selectedIndex, ShortIdentity);

    public string BuildDetail(int index)
    {
        if (_gamepads.At(index) is not { } gamepad)
        {
            return GamepadTexts.NoControllerSelected;
        }

        var (badge, hint) = gamepad == ActiveGamepad
            ? ("<color=#15995A><b>ACTIVE PADMORA SOURCE</b></color>", "Bluetooth Test reads this device only.")
            : ("<color=#73869A><b>AVAILABLE — NOT ACTIVE</b></color>", "Press SET ACTIVE to monitor this device.");
        return GamepadTexts.BuildCard(_gamepads, gamepad, badge, ShortIdentity(gamepad), $"{hint}\n\n{RichText.Literal(StatusMessage)}");
    }

    /// <param name="isChosen">
    /// Whether the user chose it. A gamepad that was taken for being the only one is not remembered over a stored choice that
    /// cannot be read yet.
    /// </param>
    private void Watch(Gamepad gamepad, bool isChosen)
    {
        ActiveGamepad = gamepad;
        _activeWasDisconnected = false;
        var key = SelectionKey(_gamepads, gamepad);
        if (isChosen || _preferences.ReadError is null)
        {
            _lastSelectedKey = key;
            _preferences.SetString(PreferenceKey, key);
            // A click that changes a setting waits for nobody, as an automatic save does: the frame goes on, and a file that
            // another program holds is tried again every second.
            _preferences.SaveSoon(SaveKind.Unattended);
        }

        Outcome = $"Padmora active monitor: {GamepadTexts.DisplayName(gamepad)}.";
        _isSavingChoice = true;
    }

    private static string Fingerprint(Gamepad gamepad)
    {
        var device = gamepad.Description;
        return $"{device.Manufacturer}|{device.Product}|{device.InterfaceName}|{device.Serial}|{device.Layout}";
    }

    private static string SelectionKey(IGamepads gamepads, Gamepad gamepad) =>
        $"{Fingerprint(gamepad)}|slot={gamepads.DuplicateOrdinal(gamepad, Fingerprint)}";

    private string ShortIdentity(Gamepad gamepad) =>
        $"{gamepad.Description.Manufacturer.IfBlank("Unknown")} • {GamepadTexts.InterfaceAndLayout(gamepad)}"
        + $" • slot {_gamepads.DuplicateOrdinal(gamepad, Fingerprint)}";
}
