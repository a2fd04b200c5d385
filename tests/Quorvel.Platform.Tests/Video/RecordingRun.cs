using Quorvel.Platform.Video;

namespace Quorvel.Platform.Tests.Video;

/// <summary>A recorder in a fresh folder with its callbacks captured.</summary>
internal sealed class RecordingRun : IAsyncDisposable
{
    private readonly List<string> _log = [];
    private readonly List<string> _completed = [];
    private readonly List<string> _failed = [];

    internal RecordingRun(string? ffmpegPath = null, int width = TestSignal.Width, int height = TestSignal.Height)
    {
        Folder = Path.Combine(Path.GetTempPath(), "quorvel-rec-tests", Guid.NewGuid().ToString("N"));
        Recorder = new Mp4Recorder(
            new RecorderSettings { Width = width, Height = height, OutputFolder = Folder, SampleRate = TestSignal.SampleRate, FfmpegPath = ffmpegPath },
            path => { lock (_completed) { _completed.Add(path); } },
            line => { lock (_log) { _log.Add(line); } },
            reason => { lock (_failed) { _failed.Add(reason); } });
    }

    internal string Folder { get; }

    /// <summary>Where the real-time feed put the first sample of sound, in seconds of the recording.</summary>
    internal double FirstSoundSeconds { get; private set; }

    internal Mp4Recorder Recorder { get; }

    internal string[] Log { get { lock (_log) { return [.. _log]; } } }

    internal string[] Completed { get { lock (_completed) { return [.. _completed]; } } }

    internal string[] Failed { get { lock (_failed) { return [.. _failed]; } } }

    internal string[] FilesInFolder => Directory.Exists(Folder) ? Directory.GetFiles(Folder) : [];

    /// <summary>The recorder's outcome, with a generous limit so a hang fails instead of blocking the run.</summary>
    internal Task<string?> OutcomeAsync() => Recorder.Completion.WaitAsync(TimeSpan.FromSeconds(90));

    /// <summary>
    /// Feeds frames every <paramref name="step"/> seconds of a fixed clock for
    /// <paramref name="seconds"/>, with the tone from <paramref name="soundFrom"/> on (never when null),
    /// paced to real time as a game is: the recorder drops frames only when the encoder falls behind real
    /// time, and a feed faster than that loses frames on a busy machine however well the recorder works.
    /// </summary>
    internal async Task FeedAsync(double step, double seconds, double? soundFrom = 0)
    {
        var clock = RecordingClock.Fixed(step);
        var real = System.Diagnostics.Stopwatch.StartNew();
        var count = (int)Math.Round(seconds / step);
        for (var i = 0; i < count; i++)
        {
            var t = clock.Seconds;
            Recorder.CommitFrame(TestSignal.Frame(i), clock.TimestampNanos);
            if (soundFrom is { } from && t + 1e-9 >= from)
            {
                var first = (long)Math.Round(t * TestSignal.SampleRate);
                var last = (long)Math.Round((t + step) * TestSignal.SampleRate);
                Recorder.CommitSamples(TestSignal.Tone(first, last), clock.TimestampNanos);
            }
            clock.Tick();
            var ahead = TimeSpan.FromSeconds(clock.Seconds) - real.Elapsed;
            if (ahead > TimeSpan.Zero) await Task.Delay(ahead);
            else await Task.Yield();
        }
        Recorder.Finish(clock.TimestampNanos);
    }

    /// <summary>
    /// Feeds frames at about 60 per second of real time for <paramref name="seconds"/>, with the
    /// tone from <paramref name="soundFrom"/> on, stamped by sample count as a mixer would.
    /// </summary>
    internal async Task FeedRealtimeAsync(double seconds, double soundFrom)
    {
        var clock = RecordingClock.Realtime();
        long soundAt = -1;
        var index = 0;
        while (clock.TimestampNanos < seconds * 1e9)
        {
            var now = clock.TimestampNanos;
            Recorder.CommitFrame(TestSignal.Frame(index++ % 32), now);
            var due = (long)(now / 1e9 * TestSignal.SampleRate);
            if (now >= soundFrom * 1e9)
            {
                if (soundAt < 0)
                {
                    soundAt = due;
                    FirstSoundSeconds = (double)due / TestSignal.SampleRate;
                }
                Recorder.CommitSamples(TestSignal.Tone(soundAt, due), soundAt * 1_000_000_000L / TestSignal.SampleRate);
                soundAt = due;
            }
            await Task.Delay(16);
        }
        Recorder.Finish(clock.TimestampNanos);
    }

    public async ValueTask DisposeAsync()
    {
        await Recorder.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
