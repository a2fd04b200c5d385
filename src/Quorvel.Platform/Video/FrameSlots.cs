namespace Quorvel.Platform.Video;

/// <summary>Maps clock stamps to frame slots and sample positions of a constant-rate recording.</summary>
public static class FrameSlots
{
    /// <summary>
    /// A stamp this close before a slot boundary counts as on it: a clock stepping by 1/60 s in
    /// whole nanoseconds reads 33,333,332 ns after two steps, which is slot 1, not slot 0.
    /// </summary>
    public const long ToleranceNanos = 1_000_000;

    /// <summary>
    /// The slot a frame stamped <paramref name="nanos"/> after the start falls into; for an end
    /// stamp, the number of whole slots before it.
    /// </summary>
    internal static long SlotOf(long nanos, int frameRate) =>
        nanos <= 0 ? 0 : (nanos + ToleranceNanos) * frameRate / 1_000_000_000L;

    /// <summary>
    /// The slot a frame stamped <paramref name="nanos"/> after the start is shown in: the nearest
    /// one, so a picture is off its moment by at most half a slot either way (the sound is placed
    /// at its own stamps; rounding down would show every picture up to a whole slot early).
    /// <paramref name="extraToleranceNanos"/> widens the boundary tolerance.
    /// </summary>
    public static long FrameSlotOf(long nanos, int frameRate, long extraToleranceNanos = 0)
    {
        if (nanos <= 0)
        {
            return 0;
        }
        long half = 500_000_000L / frameRate;
        return (nanos + half + ToleranceNanos + extraToleranceNanos) * frameRate / 1_000_000_000L;
    }

    /// <summary>The sample index of a stamp, rounded to the nearest sample.</summary>
    internal static long SampleOf(long nanos, int sampleRate) =>
        (long)Math.Round(nanos * (double)sampleRate / 1e9);

    /// <summary>Samples that span <paramref name="slots"/> frames.</summary>
    internal static long SamplesForSlots(long slots, int frameRate, int sampleRate) =>
        slots * sampleRate / frameRate;
}
