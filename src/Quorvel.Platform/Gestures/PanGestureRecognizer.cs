namespace Quorvel.Platform.Gestures;

/// <summary>Touches moving together: <see cref="GestureRecognizer.DeltaX"/>/<see cref="GestureRecognizer.DeltaY"/> is the focus movement since the last update.</summary>
public sealed class PanGestureRecognizer : ContinuousGestureRecognizer
{
    private float _accX, _accY;

    public PanGestureRecognizer()
    {
        MinimumNumberOfTouches = 1;
        MaximumNumberOfTouches = 10;
    }

    /// <summary>How far (pixels) the focus must move before the pan begins.</summary>
    public float ThresholdPixels { get; set; } = 6f;

    protected override void Restart() => _accX = _accY = 0;

    protected override void Accumulate()
    {
        var (dx, dy) = MeanMovement();
        _accX += dx;
        _accY += dy;
        _frameX = dx;
        _frameY = dy;
    }

    private float _frameX, _frameY;

    protected override bool ThresholdReached() => _accX * _accX + _accY * _accY >= ThresholdPixels * ThresholdPixels;

    protected override void TakeAccumulated()
    {
        // The first update carries the movement made while the threshold was being reached,
        // so the sum of all updates is the whole movement of the touches.
        DeltaX = _accX;
        DeltaY = _accY;
    }

    protected override bool TakeFrameChange()
    {
        DeltaX = _frameX;
        DeltaY = _frameY;
        return _frameX != 0 || _frameY != 0;
    }

    protected override void ClearDeltas() => DeltaX = DeltaY = 0;
}
