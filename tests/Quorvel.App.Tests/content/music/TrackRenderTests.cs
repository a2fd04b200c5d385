/*
 * Compares the fixture's samples with what MusicLibrary returns when asked again. RenderUncached
 * shows that a new render gives equal values, while reference checks on Render and RenderPcm16
 * show that finished buffers are kept and not made twice. The last test covers track numbers on
 * either side of the table.
 */
using Quorvel.App.Content.Music;
using Quorvel.Engine.Audio;

namespace Quorvel.App.Tests.Content.Music;

/// <summary>Rendering is repeatable to the bit (the dances and the recorded videos depend on the
/// same music every run) and preloading leaves nothing to do on the caller's thread.</summary>
[Collection(RenderedTracksCollection.Name)]
public sealed class TrackRenderTests(RenderedTracks tracks)
{
    [Fact]
    public void A_fresh_render_gives_the_same_samples_bit_for_bit()
    {
        var fresh = new float[tracks.Count][];
        // RenderUncached bypasses the kept buffers; Render would only compare an array with
        // itself. Each iteration writes its own slot, so no lock is needed.
        Parallel.For(0, tracks.Count, t => fresh[t] = MusicLibrary.RenderUncached(t));
        for (int t = 0; t < tracks.Count; t++)
        {
            var cached = tracks.Samples(t);
            Assert.Equal(cached.Length, fresh[t].Length);
            Assert.True(cached.AsSpan().SequenceEqual(fresh[t]), $"track {t} differs between renders");
        }
    }

    [Fact]
    public void The_16_bit_tracks_are_the_float_tracks_rounded_and_rendered_once()
    {
        for (int t = 0; t < tracks.Count; t++)
        {
            var floats = tracks.Samples(t);
            var pcm = MusicLibrary.RenderPcm16(t);
            Assert.Equal(floats.Length, pcm.Length);
            int first = -1;
            // Stops at the first mismatch, and first stays -1 if there is none. The message below
            // guards its index for that case, since it is built even on success.
            for (int i = 0; i < pcm.Length && first < 0; i++)
            {
                if (pcm[i] != AudioClip.ToPcm16(floats[i])) first = i;
            }
            Assert.True(first < 0, $"track {t}: sample {first} is {(first < 0 ? 0 : pcm[first])}, not the rounded float");
            // Both calls return one array, so a caller that wrote to it would change what later
            // callers get.
            Assert.Same(pcm, MusicLibrary.RenderPcm16(t));
        }
    }

    [Fact]
    public async Task Preloading_again_keeps_the_rendered_buffers()
    {
        // Holds the references from before the second preload; equal contents in new arrays would
        // fail the check below.
        var before = Enumerable.Range(0, tracks.Count).Select(MusicLibrary.Render).ToArray();
        await MusicLibrary.PreloadAsync();
        for (int t = 0; t < tracks.Count; t++)
        {
            Assert.Same(before[t], MusicLibrary.Render(t));
        }
    }

    /// <summary>
    /// Valid numbers run from 0 to 10, so these are the nearest on each side. Unlike
    /// DanceCatalog.For, the library throws instead of falling back.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(11)]
    public void Track_numbers_outside_the_table_are_refused(int track)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MusicLibrary.Render(track));
        Assert.Throws<ArgumentOutOfRangeException>(() => MusicLibrary.RenderPcm16(track));
        Assert.Throws<ArgumentOutOfRangeException>(() => MusicLibrary.BeatOffsetSeconds(track));
        Assert.Throws<ArgumentOutOfRangeException>(() => MusicLibrary.Track(track));
    }
}
