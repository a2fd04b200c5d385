using System.Diagnostics;

namespace Quorvel.Platform.Video;

/// <summary>Real time since the clock was created, from the high-resolution stopwatch.</summary>
public sealed class RealtimeClock : RecordingClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public override long TimestampNanos
    {
        get
        {
            var ticks = Stopwatch.GetTimestamp() - _start;
            // Split the conversion so long recordings cannot overflow the multiplication.
            var seconds = ticks / Stopwatch.Frequency;
            var rest = ticks % Stopwatch.Frequency;
            return (seconds * 1_000_000_000L) + (rest * 1_000_000_000L / Stopwatch.Frequency);
        }
    }
}
