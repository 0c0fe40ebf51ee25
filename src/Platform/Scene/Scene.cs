using System.Numerics;

namespace Tarvix.Platform;

/// <summary>A world of objects whose components run frame by frame on one thread, in the order they were added.</summary>
public sealed class Scene(HostServices host) : IDisposable
{
    private readonly List<Component> _components = [];

    // Most components sit on pages that are hidden, so the rounds and searches go through the active ones alone.
    private readonly List<Component> _active = [];
    private readonly List<Component> _activeWithFrameWork = [];
    private readonly MainThreadContext _mainThread = new(host.Log);
    private bool _hasDestroyedComponents;
    private bool _ended;
    private int _activityRevision;
    private int _activeListedAt = -1;

    /// <summary>What the host provides to every component of the scene.</summary>
    public HostServices Host => host;

    /// <summary>The clocks that <see cref="Step"/> advances, in seconds since the scene was made.</summary>
    public FrameClock Clock { get; } = new(host.FrameTime);

    /// <summary>The drawing settings that the whole scene shares.</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>The immediate-mode GUI that components describe in their GUI callback; it needs the host's font.</summary>
    public DebugGui Gui => field ??= new DebugGui(host.Font);

    /// <summary>The first camera on an active object, or null.</summary>
    public Camera? MainCamera => Find<Camera>();

    /// <summary>Creates an object without components, at the top or below a parent, whose activity it then follows.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => new(this, name, new Transform(), parent);

    /// <summary>Creates an object that is laid out as a rectangle.</summary>
    public RectTransform CreateRect(string name, Transform? parent = null) =>
        (RectTransform)new SceneObject(this, name, new RectTransform(), parent).Transform;

    /// <summary>The first component of a type on any active object.</summary>
    public T? Find<T>()
        where T : Component
    {
        foreach (var component in _components)
        {
            if (component is T { IsDestroyed: false, Object.IsActiveInHierarchy: true } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Refills a list with the active and enabled components of a type.</summary>
    public void FindAll<T>(List<T> results)
        where T : Component
    {
        results.Clear();
        foreach (var component in ActiveComponents())
        {
            if (component is T found)
            {
                results.Add(found);
            }
        }
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        if (_hasDestroyedComponents)
        {
            _components.RemoveAll(static component => component.IsDestroyed);
            _hasDestroyedComponents = false;
            for (var i = 0; i < _components.Count; i++)
            {
                _components[i].SceneIndex = i;
            }
        }

        using var scope = _mainThread.Enter();
        Clock.BeginFrame();
        host.Preferences.RetryWhenDue(Clock);
        _mainThread.RunWaitingSteps();
        Broadcast(Callback.FirstFrame, _activeWithFrameWork);
        Broadcast(Callback.Frame, _activeWithFrameWork);
        Broadcast(Callback.LateFrame, _activeWithFrameWork);
    }

    /// <summary>Lets the components describe the debug GUI. The host calls it after every <see cref="Step"/>.</summary>
    /// <param name="screenSize">In GUI units.</param>
    /// <param name="density">Pixels per GUI unit.</param>
    public void RunGuiPass(Vector2 screenSize, float density)
    {
        Gui.BeginPass(screenSize, density);
        Broadcast(Callback.Gui, _activeWithFrameWork);
        Gui.EndPass();
    }

    /// <summary>Tells every active component that the application was paused or resumed.</summary>
    public void SetPaused(bool paused) => Broadcast(paused ? Callback.Pause : Callback.Resume, _active);

    /// <summary>Tells every active component that the application lost or regained its focus.</summary>
    public void SetFocused(bool focused) => Broadcast(focused ? Callback.FocusGained : Callback.FocusLost, _active);

    /// <summary>Whether every component and setting had saved what it kept when the scene ended; false until then.</summary>
    public bool SavedEverything { get; private set; }

    /// <summary>
    /// Ends the scene: the saves under way, of the components and of the preferences, get one patience in all, a refused save is
    /// tried once more within it, and what is still unsaved is named in the log; then every component is disabled and
    /// destroyed, the newest first, and the settings are saved for the last time.
    /// </summary>
    public void Dispose()
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        using var scope = _mainThread.Enter();
        host.Writers.Closing.Begin(host.Time, SafeFile.Patience);
        var end = new SceneEnd(host.Log);

        // Before any is destroyed, since the results of their saves apply to them.
        foreach (var component in _components.ToArray())
        {
            if (!component.IsDestroyed)
            {
                component.EndScene(end);
            }
        }

        for (var i = _components.Count - 1; i >= 0; i--)
        {
            _components[i].Destroy();
        }

        if (host.PreferencesInUse is { } preferences)
        {
            end.SaveForTheLastTime(preferences);
        }

        SavedEverything = end.SavedEverything;
    }

    internal MainThreadContext.Scope EnterMainThread() => _mainThread.Enter();

    internal void Register(Component component)
    {
        component.SceneIndex = _components.Count;
        _components.Add(component);
    }

    internal void NoteDestroyed() => _hasDestroyedComponents = true;

    /// <summary>A component has become active and enabled, or stopped being so.</summary>
    internal void NoteActivityChanged() => _activityRevision++;

    /// <summary>
    /// The active and enabled components in the order they were added, listed anew after any of them changed, beside
    /// those of them that have work in a frame's rounds.
    /// </summary>
    private List<Component> ActiveComponents()
    {
        if (_activeListedAt != _activityRevision)
        {
            _active.Clear();
            _activeWithFrameWork.Clear();
            foreach (var component in _components)
            {
                if (component.IsActiveAndEnabled)
                {
                    _active.Add(component);
                    if (component.HasFrameWork)
                    {
                        _activeWithFrameWork.Add(component);
                    }
                }
            }

            _activeListedAt = _activityRevision;
        }

        return _active;
    }

    /// <param name="active">The list of the active components that the callback concerns; it is brought up to date first.</param>
    private void Broadcast(Callback callback, List<Component> active)
    {
        // Components added by a callback wait for the next round.
        var count = _components.Count;
        ActiveComponents();
        var (revision, next) = (_activityRevision, 0);
        for (var i = 0; i < active.Count && _activityRevision == revision; i++)
        {
            next = active[i].SceneIndex + 1;
            active[i].Run(callback);
        }

        // A callback switched components on or off, so the list no longer holds: the rest of the round asks each one.
        for (var i = _activityRevision == revision ? count : next; i < count; i++)
        {
            if (_components[i].IsActiveAndEnabled)
            {
                _components[i].Run(callback);
            }
        }
    }
}
