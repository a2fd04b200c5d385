using System.Globalization;
using Quorvel.App.Content.Music;
using Quorvel.App.Hosting;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;

namespace Quorvel.App.Music;

/// <summary>
/// The eleven tracks as clips. Synthesizing them takes seconds, so it runs in the background from
/// start-up; until a track is ready its sources play a silent stand-in of the same length, and
/// <see cref="TrackClip"/> swaps the real clip in on the main thread.
/// </summary>
/// <remarks>
/// The tracks are kept as 16-bit PCM, the clips play them as they are (half the memory of floats),
/// and they are rendered one after another: one render's work arrays at a time, the splash first,
/// and a track that a playing source waits for goes next.
/// </remarks>
public static class MusicClips
{
    private static readonly object Gate = new();
    private static TaskCompletionSource[]? s_done;
    private static readonly List<int> Queue = [];
    private static readonly short[]?[] Rendered = new short[]?[MusicLibrary.TrackCount];
    private static readonly AudioClip?[] Ready = new AudioClip?[MusicLibrary.TrackCount];
    private static readonly AudioClip?[] Silent = new AudioClip?[MusicLibrary.TrackCount];

    /// <summary>Sample rate of the stand-ins: silence needs few samples.</summary>
    private const int SilentRate = 1000;

    internal static void StartRendering(Game game, AppSettings settings)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Preload();
        // How long a user may hear the silent stand-ins: worth a line in the log.
        _ = WhenAllReady().ContinueWith(t => game.MainThread.Post(() =>
        {
            if (t.IsFaulted) game.Log.Error("aaa MusicClips-2: some tracks could not be synthesized: " + t.Exception?.GetBaseException().Message);
            else game.Log.Info(string.Create(CultureInfo.InvariantCulture, $"aaa MusicClips-1: {MusicLibrary.TrackCount} tracks synthesized in {clock.Elapsed.TotalSeconds:0.0} s"));
        }), TaskScheduler.Default);
    }

    /// <summary>Starts synthesizing every track not started yet (the splash first).</summary>
    public static void Preload()
    {
        lock (Gate)
        {
            if (s_done is not null) return;
            s_done = new TaskCompletionSource[MusicLibrary.TrackCount];
            for (int i = 0; i < s_done.Length; i++) s_done[i] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Queue.Add(MusicLibrary.SplashTrack);
            for (int i = 0; i < MusicLibrary.TrackCount; i++) if (i != MusicLibrary.SplashTrack) Queue.Add(i);
            // Each render spreads over the cores by itself; this thread only takes the queue in turn.
            new Thread(RenderQueue) { IsBackground = true, Name = "music tracks", Priority = ThreadPriority.BelowNormal }.Start();
        }
    }

    /// <summary>Moves a track not yet started to the front of the queue: a source is playing its stand-in.</summary>
    public static void Hurry(int track)
    {
        Preload();
        lock (Gate)
        {
            int at = Queue.IndexOf(track);
            if (at <= 0) return;
            Queue.RemoveAt(at);
            Queue.Insert(0, track);
        }
    }

    private static void RenderQueue()
    {
        while (true)
        {
            int track;
            lock (Gate)
            {
                if (Queue.Count == 0) return;
                track = Queue[0];
                Queue.RemoveAt(0);
            }
            try
            {
                Volatile.Write(ref Rendered[track], MusicLibrary.RenderPcm16(track));
                s_done![track].SetResult();
            }
            catch (Exception e)
            {
                s_done![track].SetException(e);
            }
        }
    }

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
        lock (Gate) return s_done![track].Task.Exception?.GetBaseException();
    }

    /// <summary>Waits for every track; for tools and tests, never on the main thread of a running game.</summary>
    public static Task WhenAllReady()
    {
        Preload();
        lock (Gate) return Task.WhenAll(s_done!.Select(d => d.Task));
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
