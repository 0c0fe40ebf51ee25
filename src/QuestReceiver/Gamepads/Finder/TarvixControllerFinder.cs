using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Helps to find the active Direct Gamepad in the room: makes it rumble, and points to where it was last marked.</summary>
public sealed class TarvixControllerFinder : Component
{
    private const float RumbleLowFrequency = 0.55f;
    private const float RumbleHighFrequency = 0.95f;
    private const double RumbleSeconds = 1.2;
    private const float ShortestSquaredHeading = 1e-4f;

    private readonly GamepadStatus _status = new("Controller Finder ready.");
    private TarvixDirectGamepadSource? _source;
    private Camera? _camera;
    private Gamepad? _rumblingGamepad;
    private double _rumbleStopAt;

    /// <summary>Whether the next select press away from the panel captures the location.</summary>
    public bool PlacementArmed { get; private set; }

    /// <summary>The last outcome, as plain text.</summary>
    public string StatusMessage => _status.Text;

    private SavedLocation Location => field ??= new SavedLocation(Scene, _status, RefreshForActiveController);

    private bool HasGamepad => _source is { HasGamepad: true };

    private bool HasGamepadChanged => _source is not null && _source.ActivePersistentDeviceKey != Location.DeviceKey;

    private FinderTexts Texts => new(
        HasGamepad,
        PlacementArmed,
        Location.IsBusy,
        Location.Marker,
        Location.Marker is { } marker && _camera is not null ? CompassBearing.Of(marker.Position, _camera.Transform) : null);

    /// <summary>The compass arrow for an angle in degrees, positive to the right.</summary>
    public static string DirectionArrow(float angle) => CompassBearing.DirectionArrow(angle);

    /// <summary>Starts following the source's active gamepad.</summary>
    public void Initialize(TarvixDirectGamepadSource? source, Camera? camera)
    {
        (_source, _camera) = (source, camera);
        RefreshForActiveController();
    }

    /// <summary>After a change of the active gamepad, drops the old one's marker and loads the new one's location.</summary>
    public void RefreshForActiveController()
    {
        if (_source is null || !HasGamepadChanged)
        {
            return;
        }

        StopTransientActivity();
        Location.Serve(_source.ActivePersistentDeviceKey);
        if (HasGamepad)
        {
            StartFlow(Location.LoadSavedAnchorAsync);
        }
        else
        {
            _status.Text = "Finder: no active Direct Gamepad.";
        }
    }

    /// <summary>Disarms the placement and stops the rumble; an anchor operation that is running goes on.</summary>
    public void SuspendTransientActivity()
    {
        StopTransientActivity();
        if (Location.IsBusy)
        {
            _status.Text = "Quest focus lost while a spatial-anchor operation was running.";
        }
    }

    /// <summary>Follows a change of gamepad, or tries again to load a saved location that could not be loaded before.</summary>
    public void RefreshAfterResume()
    {
        if (_source is null)
        {
            return;
        }

        StopTransientActivity();
        if (HasGamepadChanged)
        {
            RefreshForActiveController();
        }
        else if (Location is { Marker: null, IsBusy: false, HasPreference: true })
        {
            StartFlow(Location.LoadSavedAnchorAsync);
        }
        else
        {
            _status.Text = Location.Marker is null
                ? "Controller Finder resumed."
                : "Controller Finder resumed. Last saved location is available.";
        }
    }

    /// <summary>Makes the active gamepad rumble for a moment.</summary>
    public void IdentifyActiveController()
    {
        if (_source?.ActiveGamepad is not { } gamepad)
        {
            _status.Text = "Identify: no active Direct Gamepad.";
            return;
        }

        StopRumble();
        try
        {
            gamepad.SetMotorSpeeds(RumbleLowFrequency, RumbleHighFrequency);
            (_rumblingGamepad, _rumbleStopAt) = (gamepad, Clock.UnscaledTime + RumbleSeconds);
            _status.Text = "Identify sent. The active controller should rumble if Horizon exposes haptics for it.";
        }
        catch (Exception exception)
        {
            _status.Text = $"Identify unavailable: {exception.Message}";
        }
    }

    public void StopRumble()
    {
        try
        {
            _rumblingGamepad?.ResetHaptics();
        }
        catch (Exception)
        {
            // The gamepad may be gone already.
        }

        _rumblingGamepad = null;
    }

    public void ArmPlacement()
    {
        if (!HasGamepad)
        {
            _status.Text = "Save location: choose an active Direct Gamepad first.";
        }
        else if (Location.IsBusy)
        {
            _status.Text = "Save location: wait for the anchor operation to finish.";
        }
        else
        {
            PlacementArmed = true;
            _status.Text =
                "LOCATION ARMED — move a Quest Touch controller to the gamepad, point away from the panel, then press Trigger/A/X.";
        }
    }

    public void CancelPlacement()
    {
        PlacementArmed = false;
        _status.Text = "Location placement cancelled.";
    }

    /// <summary>While the placement is armed, saves a Touch controller's position and heading as the gamepad's location.</summary>
    public void CaptureLocationAtTouchController(Vector3 controllerPosition, Quaternion controllerRotation)
    {
        if (!PlacementArmed || Location.IsBusy)
        {
            return;
        }

        PlacementArmed = false;
        if (!HasGamepad)
        {
            _status.Text = "Location capture failed: no active Direct Gamepad.";
        }
        else if (HasGamepadChanged)
        {
            // The placement was armed for another gamepad, and must not replace this one's location.
            RefreshForActiveController();
        }
        else
        {
            var heading = controllerRotation.Rotate(Vector3.UnitZ) with { Y = 0f };
            var rotation = heading.LengthSquared() > ShortestSquaredHeading ? Geometry.LookRotation(heading) : Quaternion.Identity;
            StartFlow(() => Location.SaveAnchorAtPoseAsync(new Pose(controllerPosition, rotation)));
        }
    }

    /// <summary>Starts erasing the active gamepad's saved location.</summary>
    public void ClearSavedLocation()
    {
        RefreshForActiveController();
        if (!HasGamepad)
        {
            _status.Text = "Clear location: no active Direct Gamepad.";
        }
        else if (Location.IsBusy)
        {
            _status.Text = "Clear location: wait for the current anchor operation.";
        }
        else
        {
            PlacementArmed = false;
            StartFlow(Location.ClearAsync);
        }
    }

    /// <summary>The four rich texts of the compass.</summary>
    public void GetCompassDisplay(out string arrow, out string distanceText, out string relationText, out string trackingText) =>
        (arrow, distanceText, relationText, trackingText) = Texts.Compass;

    /// <summary>The rich text of the Finder's status block.</summary>
    public string BuildFinderStatus() => Texts.Status;

    protected override void OnCreate() => Host.Preferences.StoredValuesArrived += LoadStoredLocation;

    protected override void OnFrame()
    {
        RefreshForActiveController();
        if (_rumblingGamepad is not null && Clock.UnscaledTime >= _rumbleStopAt)
        {
            StopRumble();
        }

        if (_camera is not null)
        {
            Location.Marker?.FaceLabel(_camera.Transform.Position);
        }
    }

    // Without frames, nothing would end the rumble.
    protected override void OnDisable() => StopRumble();

    protected override void OnDestroy()
    {
        Host.Preferences.StoredValuesArrived -= LoadStoredLocation;
        _source = null;
        StopTransientActivity();
        Location.Serve("");
    }

    // The stored preferences could not be read when the gamepad was served, so its location read as none.
    private void LoadStoredLocation()
    {
        if (_source is not null && !HasGamepadChanged && Location is { Marker: null, IsBusy: false, HasPreference: true })
        {
            StartFlow(Location.LoadSavedAnchorAsync);
        }
    }

    private void StopTransientActivity()
    {
        PlacementArmed = false;
        StopRumble();
    }
}
