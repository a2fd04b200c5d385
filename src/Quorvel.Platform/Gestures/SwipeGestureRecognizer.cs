namespace Quorvel.Platform.Gestures;

/// <summary>
/// A quick stroke: recognised when its touches lift after moving far and fast enough in the wanted
/// direction. It reports only <see cref="GestureRecognizerState.Ended"/>, with the start and end focus
/// and the velocity.
/// </summary>
public sealed class SwipeGestureRecognizer : GestureRecognizer
{
    private bool _started;
    private double _startTime;

    public SwipeGestureRecognizer()
    {
        MinimumNumberOfTouches = 1;
        MaximumNumberOfTouches = 1;
    }

    public SwipeDirection Direction { get; set; } = SwipeDirection.Any;

    /// <summary>The stroke's main axis must be at least this many times its other axis.</summary>
    public float DirectionThreshold { get; set; } = 1.5f;

    /// <summary>Shortest stroke, pixels.</summary>
    public float MinimumDistancePixels { get; set; } = 48f;

    /// <summary>Slowest stroke, pixels per second.</summary>
    public float MinimumSpeedPixelsPerSecond { get; set; } = 300f;

    /// <summary>Focus point when the stroke began, pixels.</summary>
    public float StartFocusX { get; private set; }
    public float StartFocusY { get; private set; }

    /// <summary>Average velocity of the stroke, pixels per second.</summary>
    public float VelocityX { get; private set; }
    public float VelocityY { get; private set; }

    /// <summary>The direction the last recognised swipe went.</summary>
    public SwipeDirection EndDirection { get; private set; } = SwipeDirection.Any;

    internal override void EndIfTouchesGone() { }

    internal override void Evaluate(double now)
    {
        if (TouchAdded)
        {
            TouchAdded = false;
            if (!_started)
            {
                _started = true;
                _startTime = now;
                StartFocusX = FocusX;
                StartFocusY = FocusY;
            }
        }
        if (!_started || !EndedThisFrame || CurrentTrackedTouches.Count > 0) return;

        // Every touch has lifted: the stroke ends where the last one did.
        _started = false;
        var end = LastEndedTouch;
        FocusX = end.X;
        FocusY = end.Y;
        float dx = end.X - StartFocusX, dy = end.Y - StartFocusY;
        double seconds = Math.Max(now - _startTime, 1.0 / 240);
        VelocityX = (float)(dx / seconds);
        VelocityY = (float)(dy / seconds);
        DeltaX = dx;
        DeltaY = dy;
        EndDirection = MathF.Abs(dx) >= MathF.Abs(dy) ? (dx >= 0 ? SwipeDirection.Right : SwipeDirection.Left) : (dy >= 0 ? SwipeDirection.Up : SwipeDirection.Down);
        if (Recognised(dx, dy, seconds) && MayBegin()) SetState(GestureRecognizerState.Ended);
        else SetState(GestureRecognizerState.Failed);
        Rearm();
    }

    private bool Recognised(float dx, float dy, double seconds)
    {
        float distance = MathF.Sqrt(dx * dx + dy * dy);
        if (distance < MinimumDistancePixels || distance / seconds < MinimumSpeedPixelsPerSecond) return false;
        float main = MathF.Max(MathF.Abs(dx), MathF.Abs(dy)), other = MathF.Min(MathF.Abs(dx), MathF.Abs(dy));
        if (main < DirectionThreshold * other) return false;
        return Direction == SwipeDirection.Any || Direction == EndDirection;
    }

    protected override void OnReset() => _started = false;
}
