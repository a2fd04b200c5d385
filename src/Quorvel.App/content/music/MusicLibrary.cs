using Quorvel.Synth;

namespace Quorvel.App.Content.Music;

/// <summary>
/// The app's eleven music tracks, synthesized from their scores on first use: index 0 is the splash
/// track, 1 to 10 the dances in the order of the dance numbers. Samples are interleaved stereo
/// (left, right) floats in [-1, 1] at <see cref="SampleRate"/>; each track is exactly one loop, a
/// whole number of bars, with beat 1 on the first sample.
/// </summary>
public static class MusicLibrary
{
    public const int SampleRate = SynthFormat.SampleRate;
    public const int Channels = SynthFormat.Channels;
    public const int SplashTrack = 0;
    public const int DanceCount = 10;

    private static readonly Func<Song>[] Composers =
    [
        Track00Splash.Compose,
        Track01UnitedStates.Compose,
        Track02Spain.Compose,
        Track03Brazil.Compose,
        Track04India.Compose,
        Track05Japan.Compose,
        Track06China.Compose,
        Track07Germany.Compose,
        Track08Canada.Compose,
        Track09Russia.Compose,
        Track10SouthAfrica.Compose,
    ];

    private static readonly TrackInfo[] Infos = Composers.Select((compose, i) => Info(compose(), i)).ToArray();

    private static TrackInfo Info(Song s, int index) => new(index, s.Name, s.Style, s.Bpm, s.BeatsPerBar, s.Bars);

    /// <summary>Renders allowed at once. Each render already spreads its mix over the cores and
    /// holds tens of megabytes of work buffers until it ends; eleven at once would only multiply that.</summary>
    private static readonly int ConcurrentRenders = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    private static readonly SemaphoreSlim RenderSlots = new(ConcurrentRenders);

    private static int s_rendered;
    private static int s_renderedPcm16;

    private static readonly Lazy<float[]>[] Cache = Composers
        .Select((_, i) => new Lazy<float[]>(() => RenderInSlot(i, RenderUncached, ref s_rendered, trim: false), LazyThreadSafetyMode.ExecutionAndPublication))
        .ToArray();

    private static readonly Lazy<short[]>[] Pcm16Cache = Composers
        .Select((_, i) => new Lazy<short[]>(() => RenderInSlot(i, RenderPcm16Uncached, ref s_renderedPcm16, trim: true), LazyThreadSafetyMode.ExecutionAndPublication))
        .ToArray();

    static MusicLibrary() => WorkBuffers.TrackFrames = Infos.Max(t => t.FrameCount);

    public static int TrackCount => Composers.Length;

    /// <summary>A copy of the track table (index 0 = splash, 1 to 10 = dances).</summary>
    public static TrackInfo[] Tracks => (TrackInfo[])Infos.Clone();

    /// <summary>One entry of the track table, without copying the table (for per-frame callers).</summary>
    public static TrackInfo Track(int track)
    {
        CheckIndex(track);
        return Infos[track];
    }

    /// <summary>The track's samples, rendered once and then shared: callers must not modify the array.
    /// The first call for a track takes a few hundred milliseconds (longer while other tracks
    /// render), so call it off the main thread, or use <see cref="PreloadAsync"/>.</summary>
    public static float[] Render(int track)
    {
        CheckIndex(track);
        return Cache[track].Value;
    }

    /// <summary>The track as 16-bit PCM, interleaved: each sample of <see cref="Render"/> rounded
    /// to the nearest step (<see cref="Quorvel.Engine.Audio.AudioClip.ToPcm16"/>). Half the memory
    /// of the floats, which are never made on this path. Rendered once and then shared (callers must
    /// not modify the array); cached apart from <see cref="Render"/>, so a caller that needs only
    /// this never holds the float tracks. Slow on first call, like <see cref="Render"/>.</summary>
    public static short[] RenderPcm16(int track)
    {
        CheckIndex(track);
        return Pcm16Cache[track].Value;
    }

    /// <summary>The track as <see cref="RenderPcm16"/> gives it, rendered afresh and kept by nobody here: for a
    /// caller that stores it elsewhere (a cache file) and must not hold every track in memory.</summary>
    public static short[] RenderPcm16Once(int track)
    {
        CheckIndex(track);
        return RenderInSlot(track, RenderPcm16Uncached, ref s_renderedPcm16, trim: true);
    }

    /// <summary>Seconds from the first sample to beat 1. The tracks start on the beat.</summary>
    public static float BeatOffsetSeconds(int track)
    {
        CheckIndex(track);
        return 0f;
    }

    /// <summary>Renders every track not yet cached off the caller's thread: the splash first, then
    /// the dances in parallel.</summary>
    public static Task PreloadAsync(CancellationToken cancellationToken = default) =>
        Task.Run(
            () =>
            {
                _ = Cache[SplashTrack].Value;
                Parallel.For(1, Composers.Length, new ParallelOptions { CancellationToken = cancellationToken }, i => _ = Cache[i].Value);
            },
            cancellationToken);

    internal static Song Compose(int track)
    {
        CheckIndex(track);
        return Composers[track]();
    }

    internal static float[] RenderUncached(int track) => SongRenderer.Render(Compose(track));

    internal static short[] RenderPcm16Uncached(int track) => SongRenderer.RenderPcm16(Compose(track));

    /// <param name="trim">Let the work arrays go after the render when no other render runs: the
    /// next one makes its own, and the collector, run in the background, reuses their space instead
    /// of the heap growing by a pool of arrays of every size the renders asked for (measured: some
    /// 85 MB less at the peak of the eleven renders, at a few percent of their time).</param>
    private static T RenderInSlot<T>(int track, Func<int, T> render, ref int rendered, bool trim)
    {
        RenderSlots.Wait();
        try
        {
            return render(track);
        }
        finally
        {
            bool alone = RenderSlots.Release() == ConcurrentRenders - 1;
            if (Interlocked.Increment(ref rendered) == Composers.Length)
            {
                ReleaseWorkMemory();
            }
            else if (trim && alone)
            {
                WorkBuffers.Release();
                GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            }
        }
    }

    /// <summary>No render is coming (every track of a cache is there, or nothing more was asked for): the
    /// work arrays (some 50 MB, most of it in track-sized arrays) go now, and the collector hands the pages
    /// back to the system instead of keeping them committed (measured: some 95 MB after the splash track alone).</summary>
    internal static void ReleaseWorkMemory()
    {
        WorkBuffers.Release();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private static void CheckIndex(int track)
    {
        if ((uint)track >= (uint)Composers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(track), track, $"Tracks are numbered 0 to {Composers.Length - 1}.");
        }
    }
}
