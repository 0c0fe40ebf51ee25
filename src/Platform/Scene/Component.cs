using System.Collections.Concurrent;
using System.Reflection;

namespace Tarvix.Platform;

/// <summary>Behaviour attached to a <see cref="SceneObject"/>. An exception in a callback is logged and the frame goes on.</summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, bool> FrameWorkByType = new();

    private SceneObject? _object;
    private bool _created;
    private bool _hadFirstFrame;

    /// <summary>The object that carries the component; reading it before the component is added raises an error.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} has not been added to an object.");

    /// <summary>Where the component's object stands.</summary>
    public Transform Transform => Object.Transform;

    /// <summary>The scene of the component's object.</summary>
    public Scene Scene => Object.Scene;

    /// <summary>The component's own switch; while it is off the component gets no frame, pause or focus callbacks.</summary>
    public bool Enabled
    {
        get;
        set
        {
            field = value;
            SyncActivity();
        }
    } = true;

    /// <summary>Whether the component gets its frame, pause and focus callbacks.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    /// <summary>Whether <see cref="Destroy"/> has taken the component off its object.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Where the component stands among the scene's, which run in that order.</summary>
    internal int SceneIndex { get; set; }

    /// <summary>Whether the component does anything in a frame's rounds; most graphics have nothing to do there.</summary>
    internal bool HasFrameWork => FrameWorkByType.GetOrAdd(GetType(), static type =>
        Overrides(type, nameof(OnFirstFrame)) || Overrides(type, nameof(OnFrame)) || Overrides(type, nameof(OnLateFrame))
        || Overrides(type, nameof(OnGui), typeof(DebugGui)));

    /// <summary>What the host provides: data folder, network, log and devices.</summary>
    protected HostServices Host => Scene.Host;

    /// <summary>The scene's clocks, in seconds.</summary>
    protected FrameClock Clock => Scene.Clock;

    /// <summary>The host's log.</summary>
    protected Log Log => Host.Log;

    /// <summary>Disables the component and takes it off its object for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        SyncActivity();
        Run(Callback.Destroy);
        Object.Remove(this);
        Scene.NoteDestroyed();
    }

    internal void Attach(SceneObject owner) =>
        _object = _object is null ? owner : throw new InvalidOperationException($"{GetType().Name} is already on an object.");

    internal void Create()
    {
        Run(Callback.Create);
        _created = true;
        SyncActivity();
    }

    internal void SyncActivity()
    {
        var active = _created && Enabled && !IsDestroyed && Object.IsActiveInHierarchy;
        if (active != IsActiveAndEnabled)
        {
            IsActiveAndEnabled = active;
            Scene.NoteActivityChanged();
            Run(active ? Callback.Enable : Callback.Disable);
        }
    }

    internal void Run(Callback callback)
    {
        try
        {
            Dispatch(callback);
        }
        catch (Exception exception)
        {
            Log.Error($"{GetType().Name} on \"{Object.Name}\" failed in its {callback} callback.", exception);
        }
    }

    internal void EndScene(SceneEnd end)
    {
        try
        {
            OnSceneEnd(end);
        }
        catch (Exception exception)
        {
            end.Failed($"{GetType().Name} on \"{Object.Name}\" failed as the scene ended; what it had not saved may be lost.", exception);
        }
    }

    /// <summary>Starts an asynchronous flow whose awaits resume on the main thread. An exception that escapes it is logged.</summary>
    protected void StartFlow(Func<Task> flow)
    {
        using var scope = Scene.EnterMainThread();
        _ = RunFlowAsync(flow);
    }

    /// <summary>
    /// Runs once as the scene ends, before any component is destroyed, with the one patience that the end gives every save
    /// under way begun: let the saves of the component end, and name in <paramref name="end"/> what could not be saved.
    /// </summary>
    protected virtual void OnSceneEnd(SceneEnd end) { }

    /// <summary>Runs once, when the component is added to its object.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Runs whenever the component becomes active and enabled, the first time right after <see cref="OnCreate"/>.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Runs once, before the first <see cref="OnFrame"/>.</summary>
    protected virtual void OnFirstFrame() { }

    /// <summary>Runs once a frame, in <see cref="Scene.Step"/>, while the component is active and enabled.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Runs after every component's <see cref="OnFrame"/>.</summary>
    protected virtual void OnLateFrame() { }

    /// <summary>Describes the component's part of the debug GUI, once a frame.</summary>
    protected virtual void OnGui(DebugGui gui) { }

    /// <summary>Runs when the application is paused, and again with false when it resumes.</summary>
    protected virtual void OnPause(bool paused) { }

    /// <summary>Runs when the application loses its focus, and again with true when it regains it.</summary>
    protected virtual void OnFocus(bool hasFocus) { }

    /// <summary>Runs whenever the component stops being active and enabled, also before it is destroyed.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Runs once, when the component is destroyed, after <see cref="OnDisable"/>.</summary>
    protected virtual void OnDestroy() { }

    private static bool Overrides(Type type, string name, params Type[] parameters) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, parameters)?.DeclaringType != typeof(Component);

    private async Task RunFlowAsync(Func<Task> flow)
    {
        try
        {
            await flow();
        }
        catch (Exception exception)
        {
            Log.Error($"A flow of {GetType().Name} failed.", exception);
        }
    }

    private void Dispatch(Callback callback)
    {
        switch (callback)
        {
            case Callback.Create:
                OnCreate();
                break;
            case Callback.Enable:
                OnEnable();
                break;
            case Callback.FirstFrame when !_hadFirstFrame:
                _hadFirstFrame = true;
                OnFirstFrame();
                break;
            case Callback.Frame when _hadFirstFrame:
                OnFrame();
                break;
            case Callback.LateFrame when _hadFirstFrame:
                OnLateFrame();
                break;
            case Callback.Gui when _hadFirstFrame:
                OnGui(Scene.Gui);
                break;
            case Callback.Pause or Callback.Resume:
                OnPause(callback == Callback.Pause);
                break;
            case Callback.FocusLost or Callback.FocusGained:
                OnFocus(callback == Callback.FocusGained);
                break;
            case Callback.Disable:
                OnDisable();
                break;
            case Callback.Destroy:
                OnDestroy();
                break;
        }
    }
}
