/*
 * Sets up a finder on the same scene object as the gamepad source, with a pad already plugged in
 * and one frame run. Tests save through `BeginSave`, which leaves the anchor work under way, or
 * `Save`, which also runs the frames to finish it. Results are read back from the scripted
 * anchors, the scene's markers or the finder's status text.
 */
using System.Numerics;
using Tarvix.Quest;

namespace Tarvix.Tests;

/// <summary>A Controller Finder with a gamepad, and a camera at the origin that looks along z.</summary>
public abstract class FinderTestBase : GamepadTestBase
{
    protected static readonly Vector3 Sofa = new(2f, 0f, 2f);
    protected static readonly Vector3 Table = new(-1f, 0f, 0f);

    /// <inheritdoc/>
    protected FinderTestBase(HeadlessHost? host = null)
        : base(host)
    {
        Pad = Plug();
        Finder = AddFinder();
    }

    protected ScriptedGamepad Pad { get; }

    protected TarvixControllerFinder Finder { get; private set; }

    protected ScriptedAnchors Anchors => Host.Anchors;

    /// <summary>
    /// Built on each read, so it follows the source's current device key, also after `Restart` has
    /// replaced the source.
    /// </summary>
    protected string AnchorKey => "Tarvix.ControllerFinder.Anchor.v1." + Source.ActivePersistentDeviceKey;

    protected bool IsBusy => Finder.BuildFinderStatus().Contains("IN PROGRESS");

    protected IEnumerable<Vector3> StoredPositions => Anchors.Stored.Values.Select(pose => pose.Position);

    protected List<Vector3> MarkerPositions
    {
        get
        {
            List<SpatialAnchor> anchors = [];
            Host.Scene.FindAll(anchors);
            return anchors.ConvertAll(anchor => anchor.Transform.Position);
        }
    }

    protected override void Restart()
    {
        base.Restart();
        // The base call must come first: it replaces `Source`, to whose object the new finder is
        // added.
        Finder = AddFinder();
    }

    protected void BeginSave(Vector3 position, Quaternion? rotation = null)
    {
        Finder.ArmPlacement();
        Finder.CaptureLocationAtTouchController(position, rotation ?? Quaternion.Identity);
    }

    protected void Save(Vector3 position, Quaternion? rotation = null)
    {
        BeginSave(position, rotation);
        Settle();
    }

    /// <summary>Runs enough frames for every anchor operation that is not held.</summary>
    protected void Settle() => Host.Run(0.25);

    private TarvixControllerFinder AddFinder()
    {
        var finder = Source.Object.Add<TarvixControllerFinder>();
        finder.Initialize(Source, Host.Scene.CreateObject("Head").Add<Camera>());
        return finder;
    }
}
