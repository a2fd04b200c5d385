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
/// Only the tracks in use are in memory. With a data folder (<see cref="StartRendering"/>) each track is
/// rendered once into <see cref="TrackCache"/> and read back when a source starts playing it; a track nobody
/// plays any more (<see cref="Release"/>) leaves memory. Tracks are kept as 16-bit PCM, the clips play them as
/// they are, and they are rendered one after another: one render's work arrays at a time, the splash first,
/// and a track that a playing source waits for goes next.
/// </remarks>
public static class MusicClips
{
    private static readonly object Gate = new();
    private static TaskCompletionSource[]? s_done;
    private static readonly List<int> Queue = [];
    private static bool s_rendering;
    private static TrackCache? s_cache;
    private static readonly short[]?[] Loaded = new short[]?[MusicLibrary.TrackCount];
    private static readonly AudioClip?[] Ready = new AudioClip?[MusicLibrary.TrackCount];
    private static readonly int[] Users = new int[MusicLibrary.TrackCount];
    private static readonly AudioClip?[] Silent = new AudioClip?[MusicLibrary.TrackCount];

    /// <summary>Sample rate of the stand-ins: silence needs few samples.</summary>
    private const int SilentRate = 1000;

    internal static void StartRendering(Game game, AppSettings settings)
    {
        UseCacheIn(settings.Places.Cache);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Preload();
        // How long a user may hear the silent stand-ins: worth a line in the log.
        _ = WhenAllReady().ContinueWith(t => game.MainThread.Post(() =>
        {
            if (t.IsFaulted) game.Log.Error("aaa MusicClips-2: some tracks could not be synthesized: " + t.Exception?.GetBaseException().Message);
            else game.Log.Info(string.Create(CultureInfo.InvariantCulture, $"aaa MusicClips-1: {MusicLibrary.TrackCount} tracks ready in {clock.Elapsed.TotalSeconds:0.0} s"));
        }), TaskScheduler.Default);
    }

    /// <summary>Keeps rendered tracks in files under <paramref name="cacheFolder"/>, unless a folder was chosen already.</summary>
    public static void UseCacheIn(string cacheFolder)
    {
        lock (Gate) s_cache ??= new TrackCache(cacheFolder);
    }

    /// <summary>Where rendered tracks are kept; null while they stay in memory.</summary>
    public static TrackCache? Cache
    {
        get { lock (Gate) return s_cache; }
    }

    /// <summary>Whether the track's samples are in memory now.</summary>
    public static bool IsInMemory(int track)
    {
        lock (Gate) return Loaded[track] is not null;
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
            StartQueue();
        }
    }

    // Under Gate. Each render spreads over the cores by itself; this thread only takes the queue in turn.
    private static void StartQueue()
    {
        if (s_rendering) return;
        s_rendering = true;
        new Thread(RenderQueue) { IsBackground = true, Name = "music tracks", Priority = ThreadPriority.BelowNormal }.Start();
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
            TrackCache? cache;
            lock (Gate)
            {
                if (Queue.Count == 0) { s_rendering = false; return; }
                track = Queue[0];
                Queue.RemoveAt(0);
                cache = s_cache;
            }
            try
            {
                if (cache is null || !cache.Has(track))
                {
                    var samples = MusicLibrary.RenderPcm16Once(track);
                    // Kept in memory only when there is no file to read it back from when it is played.
                    if (cache?.TryWrite(track, samples) != true) lock (Gate) Loaded[track] = samples;
                }
                s_done![track].TrySetResult();
            }
            catch (Exception e)
            {
                s_done![track].TrySetException(e);
            }
        }
    }

    /// <summary>The real clip when it is ready, else the silent stand-in.</summary>
    public static AudioClip Get(int track) => TryGetReady(track) ?? SilentStandIn(track);

    public static bool IsStandIn(AudioClip clip) => clip.Name.EndsWith(" (loading)", StringComparison.Ordinal);

    /// <summary>
    /// The track's clip if it has been synthesized (read back from its file when it is not in memory, a few
    /// milliseconds); starts the work when nothing asked yet.
    /// </summary>
    public static AudioClip? TryGetReady(int track)
    {
        Preload();
        lock (Gate)
        {
            if (Ready[track] is { } done) return done;
            if (Loaded[track] is null && s_done![track].Task.IsCompletedSuccessfully && s_cache is { } cache)
            {
                Loaded[track] = cache.TryRead(track);
                if (Loaded[track] is null)
                {
                    // The file went away: render it again, next.
                    s_done[track] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    Queue.Remove(track);
                    Queue.Insert(0, track);
                    StartQueue();
                }
            }
            if (Loaded[track] is not { } samples) return null;
            Ready[track] = new AudioClip(TrackName(track), samples, MusicLibrary.Channels, MusicLibrary.SampleRate);
            return Ready[track];
        }
    }

    /// <summary>A source took the track's real clip (main thread).</summary>
    public static void Acquire(int track)
    {
        lock (Gate) Users[track]++;
    }

    /// <summary>
    /// A source let go of the track's real clip (main thread). When no source holds it and its file can give it
    /// back, the track leaves memory.
    /// </summary>
    public static void Release(int track)
    {
        lock (Gate)
        {
            if (Users[track] > 0) Users[track]--;
            if (Users[track] > 0 || s_cache is not { } cache || !cache.Has(track)) return;
            Loaded[track] = null;
            Ready[track] = null;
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

    /// <summary>The track's silent stand-in: what an idle source holds, so the real samples can leave memory.</summary>
    public static AudioClip StandIn(int track) => SilentStandIn(track);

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
