namespace Quorvel.Platform.Gestures;

/// <summary>
/// A gesture that goes on while its touches move (pan, scale, rotate): it begins once its movement
/// passes a threshold and no gesture it may not run with is going on, reports Began then Executing
/// with what changed, and ends when fewer than the minimum touches remain.
/// </summary>
public abstract class ContinuousGestureRecognizer : GestureRecognizer
{
    internal override void EndIfTouchesGone()
    {
        if (CurrentTrackedTouches.Count >= MinimumNumberOfTouches && CurrentTrackedTouches.Count <= MaximumNumberOfTouches) return;
        if (InProgress)
        {
            ClearDeltas();
            SetState(GestureRecognizerState.Ended);
        }
        Rearm();
        TouchAdded = false;
        Restart();
    }

    internal override void Evaluate(double now)
    {
        int n = CurrentTrackedTouches.Count;
        if (n < MinimumNumberOfTouches || n > MaximumNumberOfTouches) return;
        if (TouchAdded)
        {
            // A new set of touches: measure from here, so nothing jumps.
            TouchAdded = false;
            Restart();
        }
        Accumulate();
        if (!InProgress)
        {
            if (!ThresholdReached() || !MayBegin()) return;
            ClearDeltas();
            SetState(GestureRecognizerState.Began);
            TakeAccumulated();
            SetState(GestureRecognizerState.Executing);
            return;
        }
        if (TakeFrameChange()) SetState(GestureRecognizerState.Executing);
    }

    protected override void OnReset() => Restart();

    /// <summary>Takes the current touches as the new base for the threshold and the accumulated change.</summary>
    protected abstract void Restart();

    /// <summary>Adds this frame's change to what has built up since <see cref="Restart"/>.</summary>
    protected abstract void Accumulate();

    protected abstract bool ThresholdReached();

    /// <summary>Sets the deltas to everything since <see cref="Restart"/> (the first update after beginning).</summary>
    protected abstract void TakeAccumulated();

    /// <summary>Sets the deltas to this frame's change; false when nothing changed.</summary>
    protected abstract bool TakeFrameChange();

    protected abstract void ClearDeltas();
}
