using System.Numerics;
using SDL;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>Stands in for the person in the headset: keys move the head, and the mouse is a Touch controller in one hand.</summary>
internal sealed class Body
{
    private const float MetresPerSecond = 1.2f;
    private const float RadiansPerSecond = 1.1f;
    private const float SteepestLook = 1.45f;
    private const float WalkingReach = Room.Reach - 0.5f;
    private const float DefaultAimDistance = 3f;
    private const float FarthestAim = 6f;

    // At the waist, so that a Finder marker left at the hand stays below the view of the panel.
    private static readonly Vector3 RightHandFromHead = new(0.2f, -0.54f, 0.4f);

    private readonly HashSet<SDL_Scancode> _heldKeys = [];
    private Vector3 _position = new(0f, TrackingState.EyeHeight, 0f);
    private float _yaw;
    private float _pitch;
    private bool _usesLeftHand;
    private float _aimDistance = DefaultAimDistance;

    public TrackingState Tracking { get; } = new();

    public Pose Eye => new(_position, Quaternion.CreateFromYawPitchRoll(_yaw, _pitch, 0f));

    /// <summary>The hand that holds the mouse; the other is not tracked.</summary>
    public TouchController Hand => _usesLeftHand ? Tracking.LeftHand : Tracking.RightHand;

    public bool IsGripping => Hand.Grip > 0f;

    public void SetKey(SDL_Scancode key, bool held)
    {
        _ = held ? _heldKeys.Add(key) : _heldKeys.Remove(key);
        if (key == SDL_Scancode.SDL_SCANCODE_R)
        {
            Hand.SetButton(TouchButton.Two, held);
        }
        else if (key == SDL_Scancode.SDL_SCANCODE_TAB && held)
        {
            ReleaseHand();
            Hand.LoseTracking();
            _usesLeftHand = !_usesLeftHand;
        }
    }

    public void ReleaseKeys()
    {
        _heldKeys.Clear();
        Hand.SetButton(TouchButton.Two, held: false);
    }

    /// <summary>Turns the head to the right and downward, in radians.</summary>
    public void Look(Vector2 turn) => (_yaw, _pitch) = (_yaw + turn.X, Math.Clamp(_pitch + turn.Y, -SteepestLook, SteepestLook));

    public void MoveHead(float seconds)
    {
        Look(RadiansPerSecond * seconds * new Vector2(
            Direction(SDL_Scancode.SDL_SCANCODE_LEFT, SDL_Scancode.SDL_SCANCODE_RIGHT),
            Direction(SDL_Scancode.SDL_SCANCODE_UP, SDL_Scancode.SDL_SCANCODE_DOWN)));

        var step = new Vector3(
            Direction(SDL_Scancode.SDL_SCANCODE_A, SDL_Scancode.SDL_SCANCODE_D),
            0f,
            Direction(SDL_Scancode.SDL_SCANCODE_S, SDL_Scancode.SDL_SCANCODE_W));
        _position += Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw).Rotate(step.Normalized()) * (MetresPerSecond * seconds);
        _position = Vector3.Clamp(_position, new Vector3(-WalkingReach), new Vector3(WalkingReach));
        (Tracking.Head.Position, Tracking.Head.Rotation) = (Eye.Position, Eye.Rotation);
    }

    /// <summary>Aims the hand through whatever the eye sees along a ray; without one the hand is not tracked.</summary>
    public void AimHand(Vector3? ray, List<Canvas> canvases)
    {
        if (ray is not { } direction)
        {
            Hand.LoseTracking();
            return;
        }

        // A carried canvas follows the hand, so measuring to it would chase it.
        _aimDistance = IsGripping && Hand.Position is not null ? _aimDistance : DistanceAlong(direction, canvases);
        var offset = _usesLeftHand ? RightHandFromHead with { X = -RightHandFromHead.X } : RightHandFromHead;
        Hand.Aim(_position + Eye.Rotation.Rotate(offset), _position + direction * _aimDistance);
    }

    private float Direction(SDL_Scancode negative, SDL_Scancode positive) =>
        (_heldKeys.Contains(positive) ? 1 : 0) - (_heldKeys.Contains(negative) ? 1 : 0);

    private void ReleaseHand()
    {
        Hand.Grip = 0f;
        Hand.SetButton(TouchButton.IndexTrigger, held: false);
        Hand.SetButton(TouchButton.Two, held: false);
    }

    /// <summary>
    /// How far the topmost canvas under the cursor is. Beside them all it is the plane of the lowest,
    /// so that the hand's ray misses that canvas when the cursor does.
    /// </summary>
    private float DistanceAlong(Vector3 direction, List<Canvas> canvases)
    {
        var distance = DefaultAimDistance;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var rect = canvases[i].RectTransform;
            var toPlane = Vector3.Dot(rect.Position - _position, rect.Forward) / Vector3.Dot(direction, rect.Forward);
            if (toPlane is > 0f and < FarthestAim)
            {
                distance = toPlane;
                if (rect.ContainsWorldPoint(_position + direction * toPlane))
                {
                    break;
                }
            }
        }

        return distance;
    }
}
