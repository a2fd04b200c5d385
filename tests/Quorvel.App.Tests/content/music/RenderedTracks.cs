/*
 * Renders the whole track table once in InitializeAsync, which xUnit awaits before the
 * collection's first test, and then serves the results by track number. True peak and loudness are
 * Lazy, so each is measured when a test first reads it and kept for the next. Samples returns the
 * stored array itself, so tests must only read it.
 */
using Quorvel.App.Content.Music;
using Quorvel.Synth;
using Quorvel.Synth.Tests;

namespace Quorvel.App.Tests.Content.Music;

/// <summary>All eleven tracks, rendered once for every test class of the collection, with the
/// measurements several tests share.</summary>
public sealed class RenderedTracks : IAsyncLifetime
{
    /// <summary>
    /// Empty until InitializeAsync has run; the index is the track number, as in the other arrays
    /// here.
    /// </summary>
    private float[][] _samples = [];
    private TrackInfo[] _infos = [];

    public int Count => _samples.Length;

    internal float[] Samples(int track) => _samples[track];

    internal TrackInfo Info(int track) => _infos[track];

    internal Lazy<double>[] TruePeaks { get; private set; } = [];

    internal Lazy<double>[] Lufs { get; private set; } = [];

    public async Task InitializeAsync()
    {
        await MusicLibrary.PreloadAsync();
        _infos = MusicLibrary.Tracks;
        _samples = Enumerable.Range(0, MusicLibrary.TrackCount).Select(MusicLibrary.Render).ToArray();
        TruePeaks = _samples.Select(s => new Lazy<double>(() => Signal.TruePeak(s))).ToArray();
        Lufs = _samples.Select(s => new Lazy<double>(() => Loudness.IntegratedLufs(s, loop: true))).ToArray();
    }

    public Task DisposeAsync() => Task.CompletedTask;
}
