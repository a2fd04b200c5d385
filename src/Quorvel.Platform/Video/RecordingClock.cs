namespace Quorvel.Platform.Video;

/// <summary>
/// Stamps video frames and audio samples for <see cref="Mp4Recorder"/>. Only differences between
/// stamps matter: the recorder places everything relative to the first stamp it receives.
/// </summary>
public abstract class RecordingClock
{
    /// <summary>Current time in nanoseconds.</summary>
    public abstract long TimestampNanos { get; }

    /// <summary>A clock that follows real time from the moment it is created.</summary>
    public static RealtimeClock Realtime() => new();

    /// <summary>A clock that moves only when the caller advances it (game time, tests).</summary>
    public static FixedClock Fixed(double stepSeconds) => new(stepSeconds);
}
