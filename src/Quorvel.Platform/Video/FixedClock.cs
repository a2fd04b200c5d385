namespace Quorvel.Platform.Video;

/// <summary>
/// A clock driven by the caller: <see cref="Tick"/> moves it one step, <see cref="Advance"/> by any
/// amount. Time is kept as a sum of seconds and rounded only when read, so many small steps do not
/// drift (180 steps of 1/60 s read as 3 s).
/// </summary>
public sealed class FixedClock : RecordingClock
{
    private double _seconds;

    public FixedClock(double stepSeconds)
    {
        if (!(stepSeconds > 0) || double.IsInfinity(stepSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(stepSeconds), stepSeconds, "The step must be a positive number of seconds.");
        }
        StepSeconds = stepSeconds;
    }

    public double StepSeconds { get; }

    public double Seconds => _seconds;

    public override long TimestampNanos => (long)Math.Round(_seconds * 1e9);

    /// <summary>Moves the clock one step forward.</summary>
    public void Tick() => _seconds += StepSeconds;

    /// <summary>Moves the clock forward by <paramref name="seconds"/> (game frame time, say).</summary>
    public void Advance(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock only moves forward.");
        }
        _seconds += seconds;
    }
}
