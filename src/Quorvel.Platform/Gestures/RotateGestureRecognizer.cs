namespace Quorvel.Platform.Gestures;

/// <summary>Two touches turning about each other: <see cref="RotationRadiansDelta"/> is the turn since the last update, counter-clockwise positive.</summary>
public sealed class RotateGestureRecognizer : ContinuousGestureRecognizer
{
    private float _baseAngle;
    private float _lastAngle;
    private bool _hasBase;

    public RotateGestureRecognizer()
    {
        MinimumNumberOfTouches = 2;
        MaximumNumberOfTouches = 2;
    }

    /// <summary>How far (radians) the touches must turn before the gesture begins.</summary>
    public float ThresholdRadians { get; set; } = 0.05f;

    /// <summary>Touches closer than this (pixels) give no reliable angle; the base waits until they part.</summary>
    public float MinimumDistancePixels { get; set; } = 8f;

    public float RotationRadiansDelta { get; private set; }

    private bool TryAngle(out float angle)
    {
        var t = CurrentTrackedTouches;
        angle = 0;
        if (t.Count < 2) return false;
        float dx = t[1].X - t[0].X, dy = t[1].Y - t[0].Y;
        if (dx * dx + dy * dy < MinimumDistancePixels * MinimumDistancePixels) return false;
        angle = MathF.Atan2(dy, dx);
        return true;
    }

    /// <summary>The difference b − a brought into (−π, π].</summary>
    internal static float Wrap(float radians)
    {
        while (radians > MathF.PI) radians -= 2 * MathF.PI;
        while (radians <= -MathF.PI) radians += 2 * MathF.PI;
        return radians;
    }

    protected override void Restart() => _hasBase = false;

    protected override void Accumulate()
    {
        if (!_hasBase && TryAngle(out float a))
        {
            _baseAngle = a;
            _lastAngle = a;
            _hasBase = true;
        }
    }

    protected override bool ThresholdReached() =>
        _hasBase && TryAngle(out float a) && MathF.Abs(Wrap(a - _baseAngle)) >= ThresholdRadians;

    protected override void TakeAccumulated()
    {
        TryAngle(out float a);
        RotationRadiansDelta = Wrap(a - _baseAngle);
        _lastAngle = a;
    }

    protected override bool TakeFrameChange()
    {
        if (!TryAngle(out float a))
        {
            RotationRadiansDelta = 0;
            return false;
        }
        RotationRadiansDelta = Wrap(a - _lastAngle);
        _lastAngle = a;
        return RotationRadiansDelta != 0;
    }

    protected override void ClearDeltas() => RotationRadiansDelta = 0;
}
