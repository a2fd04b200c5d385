using Quorvel.App.Content.Music;
using Quorvel.Synth.Tests;

namespace Quorvel.App.Tests.Content.Music;

/// <summary>What the dances and the recorder rely on: each track outlasts its dance's recording,
/// plays at the tempo its table entry gives with beat 1 on the first sample, and loops without a seam.</summary>
[Collection(RenderedTracksCollection.Name)]
public sealed class TrackTimingTests(RenderedTracks tracks)
{
    /// <summary>Seconds after which each dance scene stops its recording.</summary>
    public static TheoryData<int, string, double> Dances => new()
    {
        { 1, "United States", 30.5 },
        { 2, "Spain", 27.5 },
        { 3, "Brazil", 30.5 },
        { 4, "India", 31.5 },
        { 5, "Japan", 29.5 },
        { 6, "China", 29.5 },
        { 7, "Germany", 31.5 },
        { 8, "Canada", 25.5 },
        { 9, "Russia", 34 },
        { 10, "South Africa", 29.5 },
    };

    public static TheoryData<int> AllTracks => new(Enumerable.Range(0, MusicLibrary.TrackCount));

    [Theory]
    [MemberData(nameof(Dances))]
    public void Dance_track_outlasts_its_recording_by_a_few_seconds(int dance, string country, double recordingSeconds)
    {
        var info = tracks.Info(dance);
        Assert.Equal(dance, info.Index);
        Assert.Equal(country, info.Name);
        double seconds = tracks.Samples(dance).Length / (double)(MusicLibrary.Channels * MusicLibrary.SampleRate);
        Assert.True(seconds >= recordingSeconds + 3, $"dance {dance}: {seconds:F2} s for a {recordingSeconds} s recording");
    }

    [Theory]
    [MemberData(nameof(AllTracks))]
    public void Samples_are_exactly_the_whole_bars_the_table_announces(int track)
    {
        var info = tracks.Info(track);
        double loopSeconds = info.Bars * info.BeatsPerBar * 60.0 / info.Bpm;
        Assert.Equal((int)Math.Round(loopSeconds * MusicLibrary.SampleRate) * MusicLibrary.Channels, tracks.Samples(track).Length);
        Assert.Equal(info.FrameCount * MusicLibrary.Channels, tracks.Samples(track).Length);
        Assert.Equal(loopSeconds, info.DurationSeconds, 3);
        Assert.Equal(0f, MusicLibrary.BeatOffsetSeconds(track));
        Assert.Equal(info, MusicLibrary.Track(track));
    }

    [Fact]
    public void The_splash_track_comes_first()
    {
        Assert.Equal(11, MusicLibrary.TrackCount);
        Assert.Equal(MusicLibrary.SplashTrack, tracks.Info(0).Index);
        Assert.Equal("Splash", tracks.Info(0).Name);
        Assert.True(tracks.Info(0).DurationSeconds >= 30);
    }

    /// <summary>Every track repeats its patterns bar by bar, so the onsets correlate strongly at the
    /// bar length the table gives and clearly less at a bar a few percent longer or shorter.</summary>
    [Theory]
    [MemberData(nameof(AllTracks))]
    public void Onsets_repeat_at_the_bar_length_of_the_announced_tempo(int track)
    {
        var info = tracks.Info(track);
        var flux = Signal.OnsetFlux(tracks.Samples(track));
        double barFrames = info.SecondsPerBeat * info.BeatsPerBar * 100;
        double atBar = Signal.Autocorrelation(flux, barFrames);
        foreach (double ratio in new[] { 0.9, 0.95, 0.97, 1.03, 1.05, 1.1 })
        {
            double other = Signal.Autocorrelation(flux, barFrames * ratio);
            Assert.True(atBar > 1.5 * other, $"track {track}: correlation at {ratio} bar is {other / atBar:P0} of that at one bar");
        }
    }

    /// <summary>Notes start on the beat grid counted from sample 0: the beats carry more onsets than
    /// the points an odd thirty-second away from them, where nothing is written.</summary>
    [Theory]
    [MemberData(nameof(AllTracks))]
    public void Beat_one_falls_on_the_first_sample(int track)
    {
        var info = tracks.Info(track);
        var flux = Signal.OnsetFlux(tracks.Samples(track));
        double beatFrames = info.SecondsPerBeat * 100;
        double offset = MusicLibrary.BeatOffsetSeconds(track) * 100;
        double onBeat = Signal.GridStrength(flux, beatFrames, offset, info.Beats);
        double offBeat = new[] { 1, 3, 5, 7 }.Average(k => Signal.GridStrength(flux, beatFrames, offset + k * beatFrames / 8, info.Beats));
        Assert.True(onBeat > offBeat, $"track {track}: on the beat {onBeat:F3}, between {offBeat:F3}");
    }

    /// <summary>Played in a loop, the step from the last sample to the first (and the bend of the
    /// waveform around it) is no larger than the music makes anyway: no click at the seam.</summary>
    [Theory]
    [MemberData(nameof(AllTracks))]
    public void The_loop_seam_is_as_smooth_as_the_music_around_it(int track)
    {
        var x = tracks.Samples(track);
        var steps = Signal.Steps(x);
        var curvature = Signal.Curvature(x);
        // Not among the largest 0.1 % of the track's own.
        Assert.True(Signal.ShareAbove(steps, steps[0]) >= 0.001, $"track {track}: seam step {steps[0]:F4}");
        Assert.True(Signal.ShareAbove(curvature, curvature[0]) >= 0.001, $"track {track}: seam curvature {curvature[0]:F4}");
        Assert.True(Signal.ShareAbove(curvature, curvature[^1]) >= 0.001, $"track {track}: curvature before the seam {curvature[^1]:F4}");

        // Nor sharper than the last 10 ms leading up to it: notes still ringing at the end of the
        // loop go on at its start instead of stopping dead.
        int lead = Signal.Rate / 100;
        float before = curvature.AsSpan(curvature.Length - lead, lead - 1).ToArray().Max();
        float seam = Math.Max(curvature[0], curvature[^1]);
        Assert.True(seam <= before, $"track {track}: curvature {seam:F4} at the seam, at most {before:F4} in the 10 ms before");
    }
}
