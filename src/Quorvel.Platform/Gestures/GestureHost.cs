using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.Platform.Gestures;

/// <summary>
/// Feeds the registered recognisers with the frame's touches. A touch that comes down over the UI
/// goes through the capture rule first: a captured touch is kept from every gesture until it lifts.
/// </summary>
public sealed class GestureHost : Component
{
    private readonly List<GestureRecognizer> _gestures = new();
    private readonly Dictionary<int, bool> _known = new();
    private readonly List<HostTouch> _frame = new();

    /// <summary>
    /// Asked for each UI object under a new touch, topmost first: true keeps the touch from the gestures,
    /// false lets it through that object (the next one down is asked), null leaves it to the default rule,
    /// under which any UI graphic that takes presses keeps the touch.
    /// </summary>
    public Func<SceneObject, bool?>? CaptureGestureHandler { get; set; }

    public IReadOnlyList<GestureRecognizer> Gestures => _gestures;

    /// <summary>The game's host, created (and kept across scene loads) on first use.</summary>
    public static GestureHost For(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var existing = game.FindFirst<GestureHost>();
        if (existing is not null) return existing;
        var o = game.CreateObject("GestureHost");
        var host = o.AddComponent<GestureHost>();
        game.KeepAcrossLoads(o);
        return host;
    }

    public void AddGesture(GestureRecognizer gesture)
    {
        ArgumentNullException.ThrowIfNull(gesture);
        if (_gestures.Contains(gesture)) return;
        gesture.Reset();
        gesture.Host = this;
        _gestures.Add(gesture);
    }

    public void RemoveGesture(GestureRecognizer gesture)
    {
        ArgumentNullException.ThrowIfNull(gesture);
        if (!_gestures.Remove(gesture)) return;
        gesture.Host = null;
        gesture.Reset();
    }

    /// <summary>Whether a touch coming down at <paramref name="screen"/> would be kept from the gestures.</summary>
    public bool IsCaptured(Vector2 screen)
    {
        foreach (var hit in Game.EventSystem.RaycastAll(screen))
        {
            bool? answer = CaptureGestureHandler?.Invoke(hit);
            if (answer == false) continue;
            return true;
        }
        return false;
    }

    public override void Update() => Process(Game.Input.Touches, Game.Time.UnscaledTimeSinceStart);

    /// <summary>One frame of recognition over <paramref name="touches"/> at time <paramref name="now"/> (seconds).</summary>
    public void Process(IReadOnlyList<Touch> touches, double now)
    {
        ArgumentNullException.ThrowIfNull(touches);
        _frame.Clear();
        var present = new HashSet<int>();
        foreach (var t in touches)
        {
            present.Add(t.FingerId);
            bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            bool isNew = t.Phase == TouchPhase.Began || !_known.ContainsKey(t.FingerId);
            if (isNew) _known[t.FingerId] = IsCaptured(t.Position);
            bool captured = _known[t.FingerId];
            if (ended) _known.Remove(t.FingerId);
            if (captured) continue;
            _frame.Add(new HostTouch(t.FingerId, t.Position.X, t.Position.Y, isNew, ended));
        }
        foreach (var id in _known.Keys.ToArray())
            if (!present.Contains(id)) _known.Remove(id);

        var gestures = _gestures.ToArray();
        foreach (var g in gestures) g.Track(_frame);
        foreach (var g in gestures) Guard(g, static x => x.EndIfTouchesGone());
        foreach (var g in gestures) Guard(g, x => x.Evaluate(now));
    }

    private void Guard(GestureRecognizer g, Action<GestureRecognizer> step)
    {
        // A failing handler ends that handler; the other gestures go on.
        try { step(g); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogError($"Gesture handler of {g.GetType().Name} failed: {e}");
        }
    }

    /// <summary>True when no gesture that may not run with <paramref name="gesture"/> is going on.</summary>
    internal bool MayBegin(GestureRecognizer gesture)
    {
        foreach (var other in _gestures)
            if (!ReferenceEquals(other, gesture) && other.InProgress && !other.CanRunWith(gesture)) return false;
        return true;
    }
}
