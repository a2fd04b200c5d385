/*
 * Holds the fixture's finished float samples against fixed limits for peaks, loudness, RMS, number
 * validity and DC. Limits that concern one track run as a theory per track; loudness and RMS are
 * also compared between tracks, so those tests gather all values first. Nothing is rendered here,
 * and the shared arrays are only read.
 */
using Quorvel.App.Content.Music;
using Quorvel.Synth.Tests;

namespace Quorvel.App.Tests.Content.Music;

/// <summary>Levels as a listener (and the video encoder) meets them: no clipping, no track louder
/// than the next, nothing a float player would choke on.</summary>
[Collection(RenderedTracksCollection.Name)]
public sealed class TrackLevelTests(RenderedTracks tracks)
{
    private const double CeilingDb = -1.0;
    private const double TargetLufs = -16.0;

    public static TheoryData<int> AllTracks => new(Enumerable.Range(0, MusicLibrary.TrackCount));

    [Theory]
    [MemberData(nameof(AllTracks))]
    public void Sample_and_true_peaks_stay_under_minus_one_dbfs(int track)
    {
        var x = tracks.Samples(track);
        float samplePeak = x.Max(Math.Abs);
        Assert.True(Signal.Db(samplePeak) <= CeilingDb, $"track {track}: sample peak {Signal.Db(samplePeak):F2} dBFS");
        // The waveform between samples can rise above the samples themselves, so a track may pass
        // the check above and still fail this one.
        double truePeak = tracks.TruePeaks[track].Value;
        Assert.True(Signal.Db(truePeak) <= CeilingDb, $"track {track}: true peak {Signal.Db(truePeak):F2} dBFS");
    }

    [Fact]
    public void Every_track_has_the_same_integrated_loudness_within_one_lu()
    {
        var lufs = Enumerable.Range(0, tracks.Count).Select(t => tracks.Lufs[t].Value).ToArray();
        for (int t = 0; t < lufs.Length; t++)
        {
            Assert.InRange(lufs[t], TargetLufs - 1, TargetLufs + 1);
        }

        // The range above would let tracks at -17 and -15 both pass, 2 LU apart; this narrows the
        // spread to 1.
        Assert.True(lufs.Max() - lufs.Min() <= 1.0, "loudness spread " + string.Join(", ", lufs.Select(l => l.ToString("F2"))));
    }

    [Fact]
    public void Rms_levels_lie_within_three_db_of_each_other()
    {
        var rms = Enumerable.Range(0, tracks.Count).Select(t => Signal.Db(Signal.Rms(tracks.Samples(t)))).ToArray();
        Assert.True(rms.Max() - rms.Min() <= 3.0, "RMS dBFS " + string.Join(", ", rms.Select(r => r.ToString("F2"))));
    }

    [Theory]
    [MemberData(nameof(AllTracks))]
    public void Samples_are_finite_and_never_subnormal(int track)
    {
        var x = tracks.Samples(track);
        int bad = Array.FindIndex(x, s => !float.IsFinite(s) || float.IsSubnormal(s));
        // The message is built even when the assertion holds, and x[-1] would throw, hence the
        // empty text when nothing was found.
        Assert.True(bad < 0, bad < 0 ? "" : $"track {track}: sample {bad} is {x[bad]}");
    }

    [Fact]
    public void Tracks_carry_no_dc_offset()
    {
        for (int t = 0; t < tracks.Count; t++)
        {
            var x = tracks.Samples(t);
            // Channels are averaged apart, because offsets of +0.01 and -0.01 would cancel in a
            // common mean. Starting at c and stepping by 2 picks one channel from the interleaved
            // samples.
            for (int c = 0; c < 2; c++)
            {
                double sum = 0;
                for (int i = c; i < x.Length; i += 2)
                {
                    sum += x[i];
                }

                Assert.True(Math.Abs(sum / (x.Length / 2)) < 1e-3, $"track {t} channel {c}: DC {sum / (x.Length / 2):E2}");
            }
        }
    }
}
