namespace Quorvel.Engine.Core;

/// <summary>The running game's scene: every object and component, their life cycle, time, routines and scenes.</summary>
/// <remarks>
/// All members are for the main thread; background work posts to <see cref="MainThread"/>. The engine's other
/// parts (audio, input, rendering, UI, HTTP, 2D physics) are set up with the game by the host layer
/// (<c>Hosting.GameHosting.Create</c>), which also steps the frame; each part reaches its own through <see cref="Services"/>.
/// </remarks>
public sealed class Game : IDisposable
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    private Component[] _snapshot = Array.Empty<Component>();
    private Component[] _updaters = Array.Empty<Component>();
    private Component[] _lateUpdaters = Array.Empty<Component>();
    private Component[] _fixedUpdaters = Array.Empty<Component>();
    private bool _snapshotDirty;
    private int _componentsVersion;
    private readonly Dictionary<Type, (int Version, Component[] Items)> _byType = new();
    private readonly List<Component> _toStart = new();
    private readonly List<(SceneObject obj, double at)> _delayedDestroys = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private int _buildDepth;
    private readonly List<Component> _deferredWake = new();
    private readonly List<IDisposable> _parts = new();

    internal Game(string assetsFolder, string dataFolder, bool logToConsole, bool consoleEverything, string? logFolder = null)
    {
        AssetsFolder = Path.GetFullPath(assetsFolder);
        DataFolder = Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(DataFolder);
        LogFolder = Path.GetFullPath(logFolder ?? Path.Combine(DataFolder, "logs"));
        Log = new GameLog(Path.Combine(LogFolder, "quorvel.log"), logToConsole, consoleEverything);
        MainThread = new MainThreadQueue(e => Log.Error("Main-thread work failed: " + e));
        Routines = new RoutineRunner(this);
        Store = new SettingsStore(Path.Combine(DataFolder, "settings.json"), Log);
        Scenes = new SceneManager(this);
        Shutdown = new Shutdown(this);
    }

    public GameTime Time { get; } = new();

    /// <summary>How often the window draws (the host reads it every frame).</summary>
    public FramePacing Pacing { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public GameLog Log { get; }
    public SettingsStore Store { get; }
    public MainThreadQueue MainThread { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }

    /// <summary>The one way the game ends: what asks for it, and the stops of everything outside the process.</summary>
    public Shutdown Shutdown { get; }
    public string AssetsFolder { get; }
    public string DataFolder { get; }
    public string LogFolder { get; }

    /// <summary>Raised at the end of each frame, after the frame was drawn and before it is shown.</summary>
    public event Action? FrameEnded;

    /// <summary>Raised each frame after the late updates and the audio mix, just before the cameras draw.</summary>
    public event Action? FrameDrawing;

    public IReadOnlyList<SceneObject> Objects
    {
        get { CompactObjects(); return _objects; }
    }

    private bool _objectsDirty;

    private void CompactObjects()
    {
        if (!_objectsDirty) return;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _objectsDirty = false;
    }

    // ---- the frame's phases, in the order the host layer's loop runs them ------------------

    internal void RaiseFrameDrawing() => FrameDrawing?.Invoke();

    internal void RaiseFrameEnded() => FrameEnded?.Invoke();

    internal void RunFixedUpdates() => ForEach(ComponentHooks.FixedUpdate, static c => c.FixedUpdate());

    internal void RunUpdates() => ForEach(ComponentHooks.Update, static c => c.Update());

    internal void RunLateUpdates() => ForEach(ComponentHooks.LateUpdate, static c => c.LateUpdate());

    private void ForEach(ComponentHooks hook, Action<Component> call)
    {
        Snapshot();
        var list = hook switch
        {
            ComponentHooks.Update => _updaters,
            ComponentHooks.LateUpdate => _lateUpdaters,
            _ => _fixedUpdaters,
        };
        for (int i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if (!c.Started || c.IsDestroyed || !c.Enabled || !c.Object.ActiveInHierarchy) continue;
            Invoke(c, call);
        }
    }

    internal void RunStarts()
    {
        if (_toStart.Count == 0) return;
        var batch = _toStart.ToArray();
        _toStart.Clear();
        foreach (var c in batch)
        {
            if (c.Started || c.IsDestroyed) continue;
            if (!c.Enabled || !c.Object.ActiveInHierarchy) { continue; }
            c.Started = true;
            Invoke(c, static x => x.Start());
        }
    }

    private Component[] Snapshot()
    {
        if (_snapshotDirty)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            _snapshot = _components.ToArray();
            _updaters = Array.FindAll(_snapshot, c => (c.Hooks & ComponentHooks.Update) != 0);
            _lateUpdaters = Array.FindAll(_snapshot, c => (c.Hooks & ComponentHooks.LateUpdate) != 0);
            _fixedUpdaters = Array.FindAll(_snapshot, c => (c.Hooks & ComponentHooks.FixedUpdate) != 0);
            _snapshotDirty = false;
        }
        return _snapshot;
    }

    internal void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e)
        {
            // A failure inside a handler ends that handler; the app goes on.
            Log.Error($"{c.GetType().Name} on '{c.Object.Name}': {e}");
        }
    }

    // ---- objects and components -------------------------------------------------------------

    /// <summary>Creates an object in the current scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) => new(this, name, parent);

    internal void Register(SceneObject obj) => _objects.Add(obj);

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        _snapshotDirty = true;
        _componentsVersion++;
        if (c.Object.ActiveInHierarchy)
        {
            if (_buildDepth > 0) _deferredWake.Add(c);
            else WakeAndEnable(c);
        }
    }

    private void WakeAndEnable(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, static x => x.Awake());
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Invoke(c, static x => x.OnEnable());
            if (!c.Started) _toStart.Add(c);
        }
    }

    /// <summary>Builds objects without waking them; everything built wakes together when the outermost build ends.</summary>
    public void Build(Action build)
    {
        _buildDepth++;
        try { build(); }
        finally
        {
            _buildDepth--;
            if (_buildDepth == 0) FlushDeferredWake();
        }
    }

    private void FlushDeferredWake()
    {
        // Wake every component first, then enable: a scene's objects all wake before any starts.
        var batch = _deferredWake.ToArray();
        _deferredWake.Clear();
        foreach (var c in batch)
        {
            if (c.IsDestroyed || c.Awoken || !c.Object.ActiveInHierarchy) continue;
            c.Awoken = true;
            Invoke(c, static x => x.Awake());
        }
        foreach (var c in batch) if (!c.IsDestroyed && c.Object.ActiveInHierarchy) WakeAndEnable(c);
    }

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        if (nowActive)
        {
            foreach (var c in AllComponentsUnder(obj))
            {
                if (!c.Object.ActiveInHierarchy) continue;
                if (_buildDepth > 0 && !c.Awoken) _deferredWake.Add(c);
                else WakeAndEnable(c);
            }
        }
        else
        {
            foreach (var c in AllComponentsUnder(obj)) Disable(c);
            Routines.StopAllUnder(obj);
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.Object.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled) WakeAndEnable(c);
        else Disable(c);
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Invoke(c, static x => x.OnDisable());
    }

    private static IEnumerable<Component> AllComponentsUnder(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray()) yield return c;
        foreach (var child in obj.Children.ToArray())
            foreach (var c in AllComponentsUnder(child)) yield return c;
    }

    /// <summary>Destroys the object (and its children) at the end of this frame, or after a delay.</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj.IsDestroyed || obj.PendingDestroy) return;
        if (delaySeconds > 0f) { _delayedDestroys.Add((obj, Time.TimeSinceStart + delaySeconds)); return; }
        obj.PendingDestroy = true;
        _pendingDestroy.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        _pendingComponentDestroy.Add(c);
    }

    /// <summary>Destroys at once; for scene unloads and shutdown.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Children.ToArray()) DestroyImmediate(child);
        Routines.StopAllOn(obj);
        foreach (var c in obj.Components.ToArray()) DestroyComponentNow(c);
        obj.IsDestroyed = true;
        obj.Parent?.DetachChild(obj);
        _objectsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Object.ActiveInHierarchy) Disable(c);
        if (c.Awoken) Invoke(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        Routines.StopAll(c);
        c.Object.RemoveComponent(c);
        // Removed from the list at the next snapshot, so unloading a big scene stays linear.
        _snapshotDirty = true;
        _componentsVersion++;
    }

    internal void RunDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroys[i];
            if (Time.TimeSinceStart >= at) { _delayedDestroys.RemoveAt(i); Destroy(obj); }
        }
        if (_pendingComponentDestroy.Count > 0)
        {
            var comps = _pendingComponentDestroy.ToArray();
            _pendingComponentDestroy.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
        }
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var obj in batch) DestroyImmediate(obj);
        }
        CompactObjects();
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Root;
        root.KeepAcrossLoads = true;
    }

    /// <summary>Destroys every object not kept across loads; used by the scene manager.</summary>
    internal void UnloadSceneObjects()
    {
        foreach (var obj in _objects.ToArray())
        {
            if (obj.IsDestroyed || obj.Parent is not null) continue;
            if (obj.KeepAcrossLoads) continue;
            DestroyImmediate(obj);
        }
        _delayedDestroys.RemoveAll(d => d.obj.IsDestroyed);
        CompactObjects();
        // The component lists and per-type views hold the scene's components until their next use: let go of them now.
        _byType.Clear();
        Snapshot();
    }

    // ---- queries -----------------------------------------------------------------------------

    /// <summary>Active, enabled components of type T in creation order.</summary>
    public IEnumerable<T> AllActive<T>() where T : class
    {
        foreach (var c in OfType(typeof(T)))
            if (!c.IsDestroyed && c.Enabled && c.Object.ActiveInHierarchy) yield return (T)(object)c;
    }

    /// <summary>Components of type T, active or not (not destroyed).</summary>
    public IEnumerable<T> All<T>() where T : class
    {
        foreach (var c in OfType(typeof(T)))
            if (!c.IsDestroyed) yield return (T)(object)c;
    }

    // Per-type views of the component list, rebuilt only when components come or go.
    private Component[] OfType(Type t)
    {
        var snap = Snapshot();
        if (_byType.TryGetValue(t, out var cached) && cached.Version == _componentsVersion) return cached.Items;
        var items = Array.FindAll(snap, t.IsInstanceOfType);
        _byType[t] = (_componentsVersion, items);
        return items;
    }

    public T? FindFirst<T>() where T : class => AllActive<T>().FirstOrDefault();

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every active object with the tag.</summary>
    public SceneObject[] FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list.ToArray();
    }

    /// <summary>An active object by name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>An object by name, active or not.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    /// <summary>A part that ends with the game, after its objects are gone and before its log closes.</summary>
    internal void EndWithGame(IDisposable part) => _parts.Add(part);

    public void Dispose()
    {
        // Every way out passes the registered stops, before the objects they may still need go.
        Shutdown.Run();
        foreach (var obj in _objects.ToArray())
            if (obj.Parent is null) DestroyImmediate(obj);
        foreach (var part in _parts) part.Dispose();
        Log.Dispose();
    }
}
