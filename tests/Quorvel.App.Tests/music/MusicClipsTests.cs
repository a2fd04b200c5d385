using Quorvel.App.Content.Music;
using Quorvel.App.Music;
using Quorvel.App.Tests.Shell;
using Quorvel.Engine.Audio;

namespace Quorvel.App.Tests.Music;

public sealed class MusicClipsTests : IDisposable
{
    private readonly ShellHost _h = new(frameTime: 0.05f);

    public void Dispose() => _h.Dispose();

    [Fact]
    public async Task Every_track_becomes_a_stereo_clip_of_its_length_at_the_mixer_rate()
    {
        await MusicClips.WhenAllReady();
        for (int t = 0; t < MusicLibrary.TrackCount; t++)
        {
            Assert.Null(MusicClips.Failure(t));
            var clip = MusicClips.Get(t);
            Assert.False(MusicClips.IsStandIn(clip));
            Assert.Same(clip, MusicClips.Get(t)); // made once
            Assert.Equal(2, clip.Channels);
            Assert.Equal(_h.Game.Audio.SampleRate, clip.SampleRate);
            Assert.Equal(MusicLibrary.Tracks[t].DurationSeconds, clip.LengthSeconds, 1);
            // Kept as 16-bit samples: no float copy of any track.
            Assert.True(clip.IsPcm16);
            // A stereo frame holds two samples, so 1000 frames would make an array of 2000.
            Assert.Equal(MusicLibrary.Tracks[t].FrameCount * 2, clip.Pcm16!.Length);
        }
    }

    [Fact]
    public async Task The_players_sources_hold_silence_until_played_even_when_their_tracks_are_ready()
    {
        await MusicClips.WhenAllReady();
        var player = MusicRig.BuildPlayer(_h.Game);
        Assert.All(player.DanceTracks, s => Assert.True(MusicClips.IsStandIn(s!.Clip!)));

        player.PlayB6();
        Assert.True(_h.Host.StepUntil(() => !MusicClips.IsStandIn(player.b6!.Clip!)), "the played track never arrived");
        Assert.Equal(9, player.DanceTracks.Count(s => MusicClips.IsStandIn(s!.Clip!)));
    }

    /// <summary>A source playing a silent stand-in of the track, as the scenes build it before the track is ready.</summary>
    private AudioSource PlayingStandIn(int track, bool restart, double at)
    {
        var o = _h.Game.CreateObject("music");
        var s = o.AddComponent<AudioSource>();
        // 200,000 mono samples at 1000 per second make 200 seconds of silence, long enough for the
        // 5-second position set below.
        s.Clip = new AudioClip("dance (loading)", new float[200_000], 1, 1000);
        s.Loop = true;
        s.Play();
        s.Time = at;
        var swap = o.AddComponent<TrackClip>();
        swap.track = track;
        swap.restartOnArrival = restart;
        return s;
    }

    [Fact]
    public async Task A_dance_keeps_its_place_when_its_track_arrives_and_the_splash_starts_over()
    {
        await MusicClips.WhenAllReady();
        var dance = PlayingStandIn(4, restart: false, at: 5.0);
        var splash = PlayingStandIn(MusicLibrary.SplashTrack, restart: true, at: 5.0);
        // One step is enough, because the tracks were awaited above and the swap happens within a
        // frame.
        _h.Step();
        Assert.False(MusicClips.IsStandIn(dance.Clip!));
        Assert.Same(MusicClips.Get(4), dance.Clip);
        Assert.True(dance.IsPlaying);
        // The dance carries on from 5.0, with room for the 0.05-second frame that has just run;
        // the splash, also put at 5.0, must be back near 0.
        Assert.InRange(dance.Time, 5.0, 5.2);
        Assert.Same(MusicClips.Get(MusicLibrary.SplashTrack), splash.Clip);
        Assert.InRange(splash.Time, 0, 0.2);
    }

    [Fact]
    public void A_stopped_dance_track_leaves_memory_and_comes_back_from_its_file_when_played_again()
    {
        MusicClips.UseCacheIn(CacheData);
        var cache = MusicClips.Cache!;
        const int track = 9;
        // Rendering is needed only when the cache folder lacks this track. The file must exist
        // before the track is stopped, since the second play is expected to read it back.
        if (!cache.Has(track)) Assert.True(cache.TryWrite(track, MusicLibrary.RenderPcm16Once(track)));
        var dance = PlayingStandIn(track, restart: false, at: 1.0);
        Assert.True(_h.Host.StepUntil(() => !MusicClips.IsStandIn(dance.Clip!)), "the track never arrived");
        var first = dance.Clip!.Pcm16!;

        dance.Stop();
        // Stopping alone does not swap the clip; the frame after it does.
        _h.Step();

        Assert.True(MusicClips.IsStandIn(dance.Clip!));
        Assert.False(MusicClips.IsInMemory(track));
        dance.Play();
        Assert.True(_h.Host.StepUntil(() => !MusicClips.IsStandIn(dance.Clip!)));
        // A different array with equal samples shows that the track was loaded again and not
        // simply held on to.
        Assert.NotSame(first, dance.Clip!.Pcm16);
        Assert.Equal(first, dance.Clip.Pcm16!);
    }

    /// <summary>A data folder that outlives the test: the tracks rendered into it are reused by later runs.</summary>
    private static readonly string CacheData = Path.Combine(Path.GetTempPath(), "quorvel-music-cache-tests");
}
