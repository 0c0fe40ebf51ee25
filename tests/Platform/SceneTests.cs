/*
 * Checks how a scene drives its components: the order of their callbacks, what follows when one
 * throws, where a flow resumes, how nested transforms combine and how a log message is kept to one
 * line. The tests build objects in the scene of a headless host, move it on with Step or
 * WaitUntil, and look at the result. The private Probe writes a word per callback into a list, so
 * a component's whole life can be compared as one string.
 */
using System.Numerics;

namespace Tarvix.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_component_lives_through_its_callbacks_in_order()
    {
        var parent = _host.Scene.CreateObject("Parent");
        var probe = _host.Scene.CreateObject("Child", parent.Transform).Add<Probe>();

        _host.Step();
        _host.Scene.SetPaused(true);
        _host.Scene.SetFocused(false);
        parent.IsActive = false;
        _host.Step();
        // The child was not switched off itself, but Find passes over it while its parent is
        // inactive. The Step before this adds no word to the list for the same reason.
        Assert.Null(_host.Scene.Find<Probe>());
        parent.IsActive = true;
        _host.Step();
        parent.Destroy();
        _host.Step();

        // Coming back gives enable, frame and late without a second create or first: those two
        // belong to a component's life, not to its being active. The pause is not lifted before
        // the last rounds, and frames still arrive.
        Assert.Equal(
            "create enable first frame late pause:True focus:False disable enable frame late disable destroy",
            string.Join(' ', probe.Calls));
    }

    [Fact]
    public void A_round_reaches_a_later_component_that_a_callback_switched_on_and_skips_one_it_switched_off()
    {
        var app = _host.Scene.CreateObject("App");
        Probe? later = null, stopped = null;
        // Keeps the switcher quiet in the first round, which creates and enables the probes.
        var armed = false;
        var earlier = app.Add<Probe>();
        var switcher = app.Add(new Probe());
        switcher.EachFrame = () =>
        {
            if (armed)
            {
                (later!.Enabled, stopped!.Enabled) = (true, false);
            }
        };
        (later, stopped) = (app.Add<Probe>(), app.Add<Probe>());
        _host.Step();
        later.Enabled = false;
        armed = true;
        foreach (var probe in new[] { earlier, later, stopped })
        {
            probe.Calls.Clear();
        }

        // The switcher runs after earlier and before the other two. So later is enabled in time
        // for this round's frame and late, while stopped gets its disable and no frame.
        _host.Step();

        Assert.Equal("frame late", string.Join(' ', earlier.Calls));
        Assert.Equal("enable frame late", string.Join(' ', later.Calls));
        Assert.Equal("disable", string.Join(' ', stopped.Calls));
    }

    [Fact]
    public void An_exception_is_logged_and_the_frame_goes_on()
    {
        var app = _host.Scene.CreateObject("App");
        app.Add(new Probe { EachFrame = () => throw new InvalidOperationException("broken") });
        // Added after the throwing probe, so its "frame" shows that the round went on past the
        // exception.
        var later = app.Add<Probe>();

        _host.Step();

        Assert.Contains("frame", later.Calls);
        Assert.Equal("broken", Assert.Single(_host.TakeLoggedExceptions()).Message);
    }

    [Fact]
    public void An_exception_in_a_mesh_effect_is_logged_and_the_graphic_is_still_drawn()
    {
        var image = _host.Scene.CreateRect("Image").Object.Add<Image>();
        image.Object.Add<BrokenEffect>();

        // The effect throws before it touches the mesh, and the four corners of the image's quad
        // are still there.
        Assert.Equal(4, image.GetMesh(PixelGrid.Unit).Vertices.Count);
        Assert.Equal("broken", Assert.Single(_host.TakeLoggedExceptions()).Message);
    }

    [Fact]
    public void A_flow_resumes_on_the_main_thread()
    {
        // Made without asynchronous continuations: unless something brings the flow back, it could
        // go on directly in the thread that sets the result, and the two thread ids would differ.
        var elsewhere = new TaskCompletionSource();
        int? resumedOn = null;
        _host.Scene.CreateObject("App").Add<Probe>().Start(async () =>
        {
            await elsewhere.Task;
            resumedOn = Environment.CurrentManagedThreadId;
        });

        // A thread of its own, which starts at once however busy the pool is.
        new Thread(elsewhere.SetResult).UnsafeStart();

        // The test's own thread is the main thread here, so its id is the one expected below.
        _host.WaitUntil(() => resumedOn is not null);
        Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);
    }

    [Fact]
    public void Looking_along_x_puts_the_right_hand_toward_negative_z()
    {
        var parent = _host.Scene.CreateObject("Parent").Transform;
        (parent.Position, parent.Rotation, parent.LocalScale) = (Vector3.UnitY, Geometry.LookRotation(Vector3.UnitX), new Vector3(2f));
        var child = _host.Scene.CreateObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(1f, 0f, 3f);

        // The local point (1, 0, 3) doubles to (2, 0, 6). Looking along x turns forward into +x
        // and right into -z, which gives (6, 0, -2), and the parent's height of 1 makes it (6, 1,
        // -2).
        Assert.True(Vector3.Distance(new Vector3(6f, 1f, -2f), child.Position) < 1e-5f);
        // The matrix and the Position property must agree, and the inverse must bring the child's
        // own position back to its origin.
        Assert.True(Vector3.Distance(child.LocalToWorld.Translation, child.Position) < 1e-5f);
        Assert.True(child.InverseTransformPoint(child.Position).Length() < 1e-5f);
    }

    [Fact]
    public void A_line_break_cannot_forge_a_log_line()
    {
        _host.Scene.Host.Log.Info("Pad\r\nerror: forged");

        // Both characters of the break become a space of their own, hence the two spaces.
        Assert.Equal("Pad  error: forged", Assert.Single(_host.Log).Message);
    }

    private sealed class BrokenEffect : MeshEffect
    {
        public override void ModifyMesh(UiMesh mesh) => throw new InvalidOperationException("broken");
    }

    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Runs in place of the "frame" entry, so a probe given an action leaves that word out of
        /// Calls unless the action adds it.
        /// </summary>
        public Action? EachFrame { get; set; }

        public void Start(Func<Task> flow) => StartFlow(flow);

        protected override void OnCreate() => Calls.Add("create");

        protected override void OnEnable() => Calls.Add("enable");

        protected override void OnFirstFrame() => Calls.Add("first");

        protected override void OnFrame() => (EachFrame ?? (() => Calls.Add("frame")))();

        protected override void OnLateFrame() => Calls.Add("late");

        protected override void OnPause(bool paused) => Calls.Add($"pause:{paused}");

        protected override void OnFocus(bool hasFocus) => Calls.Add($"focus:{hasFocus}");

        protected override void OnDisable() => Calls.Add("disable");

        protected override void OnDestroy() => Calls.Add("destroy");
    }
}
