using System.Globalization;
using Quorvel.App.Content.Music;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;

namespace Quorvel.App.Music;

/// <summary>
/// The eleven tracks as clips, each read from its cache file or synthesized when a source first plays it.
/// Synthesizing one takes a fraction of a second on all cores, so it runs in the background; until the track
/// is ready its source plays a silent stand-in of the same length, and <see cref="TrackClip"/> swaps the real
/// clip in on the main thread.
/// </summary>
/// <remarks>
/// Only the tracks in use are in memory. With a data folder (<see cref="Setup"/>) each track is rendered once
/// into <see cref="TrackCache"/> and read back when a source starts playing it; a track nobody plays any more
/// (<see cref="Release"/>) leaves memory. Tracks are kept as 16-bit PCM, the clips play them as they are, and
/// they are rendered one after another (one render's work arrays at a time), a track that a playing source
/// waits for first. Nothing is rendered before it is needed: a new user's launch pays only for the splash track,
/// once the splash is on screen, and the dances' tracks come when the dance choice opens.
/// </remarks>
public static class MusicClips
{
    private static readonly object Gate = new();
    // Per track: null until the track is first asked for; then its render (or the check of its file).
    private static readonly TaskCompletionSource?[] Done = new TaskCompletionSource?[MusicLibrary.TrackCount];
    private static readonly List<int> Queue = [];
    private static bool s_rendering;
    private static TrackCache? s_cache;
    private static Action<string>? s_log;
    private static readonly short[]?[] Loaded = new short[]?[MusicLibrary.TrackCount];
    private static readonly AudioClip?[] Ready = new AudioClip?[MusicLibrary.TrackCount];
    private static readonly int[] Users = new int[MusicLibrary.TrackCount];
    private static readonly AudioClip?[] Silent = new AudioClip?[MusicLibrary.TrackCount];
    // Tracks whose file could not be read back: rendered again and kept in memory.
    private static readonly bool[] Unreadable = new bool[MusicLibrary.TrackCount];

    /// <summary>Sample rate of the stand-ins: silence needs few samples (a source keeps its place to a fraction of a
    /// sample, and a track's length to within 5 ms).</summary>
    private const int SilentRate = 100;

    /// <summary>
    /// The module's hook: tracks are kept in the cache folder; none is read or rendered yet. The face screens
    /// and the dance choice ask for the dances' tracks, so the one chosen is ready when its dance (and its video)
    /// starts: a user framing a face gives them the time, and a quick tap on the dance choice does not.
    /// </summary>
    internal static void Setup(Game game, AppSettings settings)
    {
        UseCacheIn(settings.Places.Cache);
        var log = game.Log;
        var main = game.MainThread;
        lock (Gate) s_log = line => main.Post(() => log.Info(line));
        game.Scenes.SceneLoaded += name =>
        {
            if (name is SceneNames.FaceScene or SceneNames.QuickFace or SceneNames.DanceChoice) AskForDances();
        };
    }

    /// <summary>Queues every dance's track not asked for yet, behind the ones asked for already.</summary>
    public static void AskForDances()
    {
        lock (Gate)
            for (int i = 0; i < MusicLibrary.TrackCount; i++)
                if (i != MusicLibrary.SplashTrack) Ask(i, first: false);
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

    /// <summary>Whether the track was asked for in this run (played, hurried or preloaded).</summary>
    public static bool WasAskedFor(int track)
    {
        lock (Gate) return Done[track] is not null;
    }

    /// <summary>Starts synthesizing every track not asked for yet, the splash first: for tools and tests.</summary>
    public static void Preload()
    {
        lock (Gate)
        {
            Ask(MusicLibrary.SplashTrack, first: false);
            for (int i = 0; i < MusicLibrary.TrackCount; i++) Ask(i, first: false);
        }
    }

    /// <summary>
    /// Under Gate. Puts the track in the render queue unless it is there, being rendered or rendered already
    /// (a failed render is not tried again); <paramref name="first"/> moves it to the front.
    /// </summary>
    private static TaskCompletionSource Ask(int track, bool first)
    {
        var done = Done[track];
        // Rendered before, but its file went away or could not be read: rendered again.
        bool again = done is not null && done.Task.IsCompletedSuccessfully && Loaded[track] is null
            && (Unreadable[track] || s_cache is { } cache && !cache.Has(track));
        if (done is null || again)
        {
            done = Done[track] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Queue.Remove(track);
            if (first) Queue.Insert(0, track);
            else Queue.Add(track);
            StartQueue();
        }
        else if (first && Queue.IndexOf(track) > 0)
        {
            Queue.Remove(track);
            Queue.Insert(0, track);
        }
        return done;
    }

    // Under Gate. Each render spreads over the cores by itself; this thread only takes the queue in turn.
    private static void StartQueue()
    {
        if (s_rendering) return;
        s_rendering = true;
        new Thread(RenderQueue) { IsBackground = true, Name = "music tracks", Priority = ThreadPriority.BelowNormal }.Start();
    }

    /// <summary>Asks for the track now, ahead of the others: a source is playing its stand-in.</summary>
    public static void Hurry(int track)
    {
        lock (Gate) Ask(track, first: true);
    }

    private static void RenderQueue()
    {
        bool rendered = false;
        while (true)
        {
            int track;
            TrackCache? cache;
            TaskCompletionSource done;
            lock (Gate)
            {
                if (Queue.Count == 0)
                {
                    s_rendering = false;
                    break;
                }
                track = Queue[0];
                Queue.RemoveAt(0);
                cache = s_cache;
                done = Done[track]!;
            }
            try
            {
                bool unreadable;
                lock (Gate) unreadable = Unreadable[track];
                if (cache is null || unreadable || !cache.Has(track))
                {
                    var clock = System.Diagnostics.Stopwatch.StartNew();
                    var samples = MusicLibrary.RenderPcm16Once(track);
                    rendered = true;
                    // Kept in memory only when there is no file to read it back from when it is played.
                    bool kept = !unreadable && cache?.TryWrite(track, samples) == true;
                    Action<string>? log;
                    lock (Gate)
                    {
                        if (!kept) Loaded[track] = samples;
                        log = s_log;
                    }
                    log?.Invoke(string.Create(CultureInfo.InvariantCulture,
                        $"aaa MusicClips-1: {TrackName(track)} track synthesized in {clock.Elapsed.TotalSeconds:0.00} s"));
                }
                done.TrySetResult();
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        }
        // Tracks come one at a time now and then: between them the renders' memory goes back to the system.
        if (rendered) MusicLibrary.ReleaseWorkMemory();
    }

    /// <summary>The real clip when it is ready (asking for it when not), else the silent stand-in.</summary>
    public static AudioClip Get(int track) => TryGetReady(track) ?? SilentStandIn(track);

    public static bool IsStandIn(AudioClip clip) => clip.Name.EndsWith(" (loading)", StringComparison.Ordinal);

    /// <summary>
    /// The track's clip if it is ready: read back from its file when it is not in memory (a few milliseconds).
    /// Otherwise null, and the track is rendered next.
    /// </summary>
    public static AudioClip? TryGetReady(int track)
    {
        lock (Gate)
        {
            if (Ready[track] is { } ready) return ready;
            // A file of this build is as good as a render: the file is written whole or not at all.
            if (Loaded[track] is null && !Unreadable[track] && Done[track] is not { Task.IsCompleted: false } && s_cache is { } cache && cache.Has(track))
            {
                Loaded[track] = cache.TryRead(track);
                if (Loaded[track] is null) Unreadable[track] = true;
                else Done[track] ??= Finished();
            }
            if (Loaded[track] is not { } samples)
            {
                Ask(track, first: true);
                return null;
            }
            Ready[track] = new AudioClip(TrackName(track), samples, MusicLibrary.Channels, MusicLibrary.SampleRate);
            return Ready[track];
        }
    }

    private static TaskCompletionSource Finished()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        done.SetResult();
        return done;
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
            if (Users[track] > 0 || Unreadable[track] || s_cache is not { } cache || !cache.Has(track)) return;
            Loaded[track] = null;
            Ready[track] = null;
        }
    }


    /// <summary>The failure of a track's synthesis, if it failed.</summary>
    public static Exception? Failure(int track)
    {
        lock (Gate) return Done[track]?.Task.Exception?.GetBaseException();
    }

    /// <summary>Renders every track not rendered yet and waits for them; for tools and tests, never on the main thread of a running game.</summary>
    public static Task WhenAllReady()
    {
        lock (Gate)
        {
            Preload();
            return Task.WhenAll(Done.Select(d => d!.Task));
        }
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
