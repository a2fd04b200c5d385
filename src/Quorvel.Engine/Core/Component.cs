using System.Collections;

namespace Quorvel.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>.
/// </summary>
/// <remarks>
/// Life cycle: <see cref="Awake"/> runs when the object is first active (for objects built by a scene,
/// after the whole scene is built, so every field the scene sets is in place), then <see cref="OnEnable"/>.
/// <see cref="Start"/> runs once, before the first <see cref="Update"/> of the component.
/// <para>Each frame the host layer's loop (<c>Hosting.GameLoop</c>) runs, in this order:</para>
/// <list type="number">
/// <item>the main-thread queue (results posted by background work);</item>
/// <item>input (touches, pointer, keys; UI pointer events and button clicks), then the back key (Escape) to the
/// top of the game's back stack (<c>game.BackStack</c>) only: a view that opens pushes itself, and removes itself when it closes
/// or is destroyed (<c>UI.BackHandler</c> does both for a panel that is shown and hidden); a screen's own
/// back goes under every open view (<c>BackStack.PushUnder</c>);</item>
/// <item>fixed steps: <see cref="FixedUpdate"/> and 2D physics, as many as the elapsed scaled time holds;</item>
/// <item><see cref="Start"/> of components that have not started yet;</item>
/// <item><see cref="Update"/>;</item>
/// <item>routines waiting for the next frame, for seconds (scaled time) or for a request;</item>
/// <item><see cref="LateUpdate"/>;</item>
/// <item>audio mix of the frame's time, then <see cref="Game.FrameDrawing"/>, then drawing of cameras and UI;</item>
/// <item>routines waiting for the end of the frame (the frame is drawn, not yet shown, and can be read back);</item>
/// <item>objects destroyed during the frame go (<see cref="OnDisable"/>, <see cref="OnDestroy"/>);</item>
/// <item>a scene load asked for during the frame takes effect, then the scene-loaded notification;</item>
/// <item>the frame is shown.</item>
/// </list>
/// A routine ends when its object is destroyed or deactivated.
/// </remarks>
public abstract class Component
{
    private SceneObject? _object;
    private bool _enabled = true;

    public SceneObject Object => _object ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => Object.Transform;
    public Game Game => Object.Game;
    public string Name => Object.Name;

    public bool IsDestroyed { get; internal set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal ComponentHooks Hooks { get; private set; }

    /// <summary>Whether the component's per-frame callbacks run.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object is not null) Game.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _object is not null && _object.ActiveInHierarchy;

    internal void Attach(SceneObject obj)
    {
        if (_object is not null) throw new InvalidOperationException("Component is already attached.");
        _object = obj;
        Hooks = ComponentHooksCache.For(GetType());
    }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    /// <remarks>Yield <c>null</c> for the next frame, <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame"/>,
    /// an <see cref="IPendingRequest"/>, another <see cref="Routine"/> or a nested enumerator.</remarks>
    public Routine StartRoutine(IEnumerator routine) => Game.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Game.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();

    /// <summary>Marks the object to survive scene loads (its root, if it has a parent).</summary>
    public void KeepAcrossLoads() => Game.KeepAcrossLoads(Object);

    public void Destroy(SceneObject obj, float delaySeconds = 0f) => Game.Destroy(obj, delaySeconds);

    public void Destroy(Component component) => Game.Destroy(component);

    public void Log(string line) => Game.Log.Info(line);

    public void LogError(string line) => Game.Log.Error(line);
}
