namespace Quorvel.Platform.Gestures;

/// <summary>
/// Base of the recognisers: the touches it tracks, their focus point and its movement, its state,
/// and the gestures it may run together with. A <see cref="GestureHost"/> feeds it once per frame.
/// </summary>
public abstract class GestureRecognizer
{
    private readonly List<GestureTouch> _touches = new();
    private readonly HashSet<GestureRecognizer> _simultaneous = new();
    private readonly HashSet<int> _addedThisFrame = new();

    /// <summary>Fewest touches the gesture needs.</summary>
    public int MinimumNumberOfTouches { get; set; } = 1;

    /// <summary>Most touches the gesture tracks; touches beyond it are left out.</summary>
    public int MaximumNumberOfTouches { get; set; } = 1;

    public GestureRecognizerState State { get; private set; } = GestureRecognizerState.Possible;

    /// <summary>The touches this gesture tracks in the current frame.</summary>
    public IReadOnlyList<GestureTouch> CurrentTrackedTouches => _touches;

    /// <summary>Centre of the tracked touches, pixels.</summary>
    public float FocusX { get; protected set; }
    public float FocusY { get; protected set; }

    /// <summary>Movement of the focus since the last update, pixels.</summary>
    public float DeltaX { get; protected set; }
    public float DeltaY { get; protected set; }

    /// <summary>Raised on every state update (Began, Executing, Ended, Failed).</summary>
    public event Action<GestureRecognizer>? StateUpdated;

    /// <summary>Lets this gesture and <paramref name="other"/> run at the same time (both ways).</summary>
    public void AllowSimultaneousExecution(GestureRecognizer other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) return;
        _simultaneous.Add(other);
        other._simultaneous.Add(this);
    }

    public void DisallowSimultaneousExecution(GestureRecognizer other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _simultaneous.Remove(other);
        other._simultaneous.Remove(this);
    }

    public bool CanRunWith(GestureRecognizer other) => _simultaneous.Contains(other);

    /// <summary>True while a continuous gesture has begun and not ended.</summary>
    public bool InProgress => State is GestureRecognizerState.Began or GestureRecognizerState.Executing;

    internal GestureHost? Host { get; set; }

    /// <summary>Drops every tracked touch and goes back to <see cref="GestureRecognizerState.Possible"/> without an update.</summary>
    public void Reset()
    {
        _touches.Clear();
        _addedThisFrame.Clear();
        State = GestureRecognizerState.Possible;
        DeltaX = DeltaY = 0;
        OnReset();
    }

    /// <summary>Takes this frame's touches that passed the capture rule, before any gesture is evaluated.</summary>
    internal void Track(IReadOnlyList<HostTouch> touches)
    {
        EndedThisFrame = false;
        _addedThisFrame.Clear();
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            int found = IndexOf(touches, t.Id);
            if (found < 0)
            {
                // Gone without an end phase (the host lost it): treat as lifted where it was.
                LastEndedTouch = t;
                _touches.RemoveAt(i);
                EndedThisFrame = true;
                continue;
            }
            var h = touches[found];
            t = t with { PreviousX = t.X, PreviousY = t.Y, X = h.X, Y = h.Y };
            if (h.Ended)
            {
                LastEndedTouch = t;
                _touches.RemoveAt(i);
                EndedThisFrame = true;
                continue;
            }
            _touches[i] = t;
        }

        foreach (var h in touches)
        {
            if (h.Ended || !h.New || IndexOfTracked(h.Id) >= 0) continue;
            if (_touches.Count >= MaximumNumberOfTouches)
            {
                TooManyTouches = true;
                continue;
            }
            _touches.Add(new GestureTouch(h.Id, h.X, h.Y, h.X, h.Y, h.X, h.Y));
            _addedThisFrame.Add(h.Id);
            TouchAdded = true;
        }
        UpdateFocus();
    }

    /// <summary>Set in <see cref="Track"/> when a tracked touch lifted this frame.</summary>
    protected bool EndedThisFrame { get; private set; }

    /// <summary>The last tracked touch that lifted.</summary>
    protected GestureTouch LastEndedTouch { get; private set; }

    /// <summary>Set when a touch joined the tracked set; the recogniser clears it when it has taken note.</summary>
    protected bool TouchAdded { get; set; }

    /// <summary>Set when a touch came down while the maximum was tracked already.</summary>
    protected bool TooManyTouches { get; set; }

    /// <summary>First phase of the frame: a continuous gesture whose touches went ends here, so it no longer blocks others.</summary>
    internal abstract void EndIfTouchesGone();

    /// <summary>Second phase of the frame: recognise, begin or go on.</summary>
    internal abstract void Evaluate(double now);

    protected virtual void OnReset() { }

    /// <summary>Whether the host lets this gesture begin now (no other gesture it may not run with is going on).</summary>
    protected bool MayBegin() => Host is null || Host.MayBegin(this);

    protected void SetState(GestureRecognizerState state)
    {
        State = state;
        StateUpdated?.Invoke(this);
    }

    /// <summary>Back to Possible without an update, keeping the tracked touches.</summary>
    protected void Rearm() => State = GestureRecognizerState.Possible;

    /// <summary>Mean per-touch movement since the last frame over the touches tracked in both frames.</summary>
    protected (float X, float Y) MeanMovement()
    {
        float dx = 0, dy = 0;
        int n = 0;
        foreach (var t in _touches)
        {
            if (_addedThisFrame.Contains(t.Id)) continue;
            dx += t.X - t.PreviousX;
            dy += t.Y - t.PreviousY;
            n++;
        }
        return n == 0 ? (0, 0) : (dx / n, dy / n);
    }

    private void UpdateFocus()
    {
        if (_touches.Count == 0) return;
        float x = 0, y = 0;
        foreach (var t in _touches) { x += t.X; y += t.Y; }
        FocusX = x / _touches.Count;
        FocusY = y / _touches.Count;
    }

    private static int IndexOf(IReadOnlyList<HostTouch> touches, int id)
    {
        for (int i = 0; i < touches.Count; i++) if (touches[i].Id == id) return i;
        return -1;
    }

    private int IndexOfTracked(int id)
    {
        for (int i = 0; i < _touches.Count; i++) if (_touches[i].Id == id) return i;
        return -1;
    }
}
