using Quorvel.App.Content.Music;
using Quorvel.App.Hosting;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;

namespace Quorvel.App.Shell;

/// <summary>
/// The eleven tracks as clips. Synthesizing them takes seconds, so it runs in the background from
/// start-up; until a track is ready its sources play a silent stand-in of the same length, and
/// <see cref="TrackClip"/> swaps the real clip in on the main thread.
/// </summary>
public static class MusicClips
{
    private static readonly object Gate = new();
    private static Task[]? s_renders;
    private static readonly float[]?[] Rendered = new float[]?[MusicLibrary.TrackCount];
    private static readonly AudioClip?[] Ready = new AudioClip?[MusicLibrary.TrackCount];
    private static readonly AudioClip?[] Silent = new AudioClip?[MusicLibrary.TrackCount];

    /// <summary>How many dance tracks are synthesized at the same time.</summary>
    private static int Lanes => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>Sample rate of the stand-ins: silence needs few samples.</summary>
    private const int SilentRate = 1000;

    [AppSetup]
    internal static void StartRendering(Game game, AppSettings settings)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Preload();
        // How long a user may hear the silent stand-ins: worth a line in the log.
        _ = WhenAllReady().ContinueWith(t => game.MainThread.Post(() =>
        {
            if (t.IsFaulted) game.Log.Error("aaa MusicClips-2: some tracks could not be synthesized: " + t.Exception?.GetBaseException().Message);
            else game.Log.Info($"aaa MusicClips-1: {MusicLibrary.TrackCount} tracks synthesized in {clock.Elapsed.TotalSeconds:0.0} s");
        }), TaskScheduler.Default);
    }

    /// <summary>Starts synthesizing every track not started yet (the splash first).</summary>
    public static void Preload()
    {
        lock (Gate)
        {
            if (s_renders is not null) return;
            s_renders = new Task[MusicLibrary.TrackCount];
            // The splash is heard first, so it gets the machine to itself; the dances follow in a few
            // lanes, which bounds the memory the renders hold at once and leaves cores for the frames.
            int splash = MusicLibrary.SplashTrack;
            s_renders[splash] = Task.Run(() => Render(splash));
            var last = new Task[Lanes];
            Array.Fill(last, s_renders[splash]);
            int n = 0;
            for (int i = 0; i < s_renders.Length; i++)
            {
                if (i == splash) continue;
                int track = i;
                int lane = n++ % last.Length;
                s_renders[i] = last[lane] = last[lane].ContinueWith(_ => Render(track), CancellationToken.None,
                    TaskContinuationOptions.None, TaskScheduler.Default);
            }
        }
    }

    private static void Render(int track) => Volatile.Write(ref Rendered[track], MusicLibrary.Render(track));

    /// <summary>The real clip when it is ready, else the silent stand-in.</summary>
    public static AudioClip Get(int track) => TryGetReady(track) ?? SilentStandIn(track);

    public static bool IsStandIn(AudioClip clip) => clip.Name.EndsWith(" (loading)", StringComparison.Ordinal);

    /// <summary>The track's clip if it has been synthesized; starts the work when nothing asked yet.</summary>
    public static AudioClip? TryGetReady(int track)
    {
        Preload();
        lock (Gate)
        {
            if (Ready[track] is { } done) return done;
            if (Volatile.Read(ref Rendered[track]) is not { } samples) return null;
            Ready[track] = new AudioClip(TrackName(track), samples, MusicLibrary.Channels, MusicLibrary.SampleRate);
            return Ready[track];
        }
    }

    /// <summary>The failure of a track's synthesis, if it failed.</summary>
    public static Exception? Failure(int track)
    {
        Preload();
        lock (Gate) return s_renders![track].Exception?.GetBaseException();
    }

    /// <summary>Waits for every track; for tools and tests, never on the main thread of a running game.</summary>
    public static Task WhenAllReady()
    {
        Preload();
        lock (Gate) return Task.WhenAll(s_renders!);
    }

    private static AudioClip SilentStandIn(int track)
    {
        lock (Gate)
        {
            if (Silent[track] is { } s) return s;
            int frames = Math.Max(1, (int)Math.Round(MusicLibrary.Track(track).DurationSeconds * SilentRate));
            Silent[track] = new AudioClip(TrackName(track) + " (loading)", new float[frames], 1, SilentRate);
            return Silent[track]!;
        }
    }

    private static string TrackName(int track) => track == MusicLibrary.SplashTrack ? "splash" : "dance " + track;
}
