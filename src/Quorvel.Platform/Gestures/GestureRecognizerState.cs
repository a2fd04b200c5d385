namespace Quorvel.Platform.Gestures;

/// <summary>Where a recogniser stands in recognising its gesture.</summary>
public enum GestureRecognizerState
{
    /// <summary>Watching touches; nothing recognised yet.</summary>
    Possible,

    /// <summary>A continuous gesture has just been recognised; <see cref="Executing"/> follows at once.</summary>
    Began,

    /// <summary>A continuous gesture is going on; the deltas say what changed since the last update.</summary>
    Executing,

    /// <summary>The gesture is over (a swipe reports only this state).</summary>
    Ended,

    /// <summary>The touches did not make the gesture.</summary>
    Failed,
}
