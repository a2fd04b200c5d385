using Quorvel.Engine.Core;
using Quorvel.Platform.Video;

namespace Quorvel.App.Recording;

/// <summary>
/// The clock of one dance recording: real time, or the game's own (unscaled) time when every frame
/// stands for a fixed step, so picture and sound stay in step however fast the frames really run.
/// It also remembers the first stamp handed to the recorder, which the recorder takes as the file's
/// start: the camera input uses it to skip reading back frames that fall into a filled slot.
/// </summary>
public sealed class ReplayClock : RecordingClock
{
    private readonly Func<long> _now;

    private ReplayClock(Func<long> now, bool followsGameTime)
    {
        _now = now;
        FollowsGameTime = followsGameTime;
    }

    /// <summary>Real time from the moment the clock is made.</summary>
    public static ReplayClock RealTime()
    {
        var clock = Realtime();
        return new ReplayClock(() => clock.TimestampNanos, followsGameTime: false);
    }

    /// <summary>The game's unscaled time since start (read on the main thread).</summary>
    public static ReplayClock GameTime(Game game) =>
        new(() => (long)Math.Round(game.Time.UnscaledTimeSinceStart * 1e9), followsGameTime: true);

    public bool FollowsGameTime { get; }

    public override long TimestampNanos => _now();

    /// <summary>The first stamp handed to the recorder, or null before anything was.</summary>
    public long? OriginNanos { get; private set; }

    /// <summary>Notes a stamp about to be handed to the recorder.</summary>
    public void MarkCommitted(long stampNanos) => OriginNanos ??= stampNanos;
}
