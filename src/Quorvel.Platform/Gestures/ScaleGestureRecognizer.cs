namespace Quorvel.Platform.Gestures;

/// <summary>Two touches moving apart or together: <see cref="ScaleMultiplier"/> is the change of their distance since the last update.</summary>
public sealed class ScaleGestureRecognizer : ContinuousGestureRecognizer
{
    private float _baseDistance;
    private float _lastDistance;

    public ScaleGestureRecognizer()
    {
        MinimumNumberOfTouches = 2;
        MaximumNumberOfTouches = 2;
    }

    /// <summary>How much (pixels) the distance must change before the gesture begins.</summary>
    public float ThresholdPixels { get; set; } = 6f;

    /// <summary>Touches closer than this (pixels) give no measurable scale; the base waits until they part.</summary>
    public float MinimumDistancePixels { get; set; } = 8f;

    /// <summary>Current distance ÷ distance at the last update.</summary>
    public float ScaleMultiplier { get; private set; } = 1f;

    private float Distance()
    {
        var t = CurrentTrackedTouches;
        if (t.Count < 2) return 0;
        float dx = t[1].X - t[0].X, dy = t[1].Y - t[0].Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    protected override void Restart()
    {
        _baseDistance = 0;
        _lastDistance = 0;
    }

    protected override void Accumulate()
    {
        float d = Distance();
        if (_baseDistance < MinimumDistancePixels && d >= MinimumDistancePixels)
        {
            _baseDistance = d;
            _lastDistance = d;
        }
    }

    protected override bool ThresholdReached() =>
        _baseDistance >= MinimumDistancePixels && MathF.Abs(Distance() - _baseDistance) >= ThresholdPixels;

    protected override void TakeAccumulated()
    {
        float d = Distance();
        ScaleMultiplier = d / _baseDistance;
        _lastDistance = d;
        var (dx, dy) = MeanMovement();
        DeltaX = dx;
        DeltaY = dy;
    }

    protected override bool TakeFrameChange()
    {
        float d = Distance();
        if (d < MinimumDistancePixels || _lastDistance < MinimumDistancePixels)
        {
            ScaleMultiplier = 1f;
            return false;
        }
        ScaleMultiplier = d / _lastDistance;
        _lastDistance = d;
        var (dx, dy) = MeanMovement();
        DeltaX = dx;
        DeltaY = dy;
        return ScaleMultiplier != 1f;
    }

    protected override void ClearDeltas()
    {
        ScaleMultiplier = 1f;
        DeltaX = DeltaY = 0;
    }
}
