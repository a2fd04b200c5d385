/*
 * Checks which tracks MusicManager starts, stops and restarts, both from the state of its sources
 * and from the mixed sound. The fixture gives dance track n the constant level n / 100 and the
 * splash 0.5, so the level returned by Heard tells which tracks are in the mix. The constructor
 * builds the player and subscribes to the mixer before any test steps a frame.
 */
using Quorvel.App.Content;
using Quorvel.App.Music;
using Quorvel.App.Names;
using Quorvel.App.Tests.Shell;
using Quorvel.Engine.Audio;

namespace Quorvel.App.Tests.Music;

public sealed class MusicManagerTests : IDisposable
{
    private readonly ShellHost _h = new(frameTime: 0.05f);
    private readonly MusicManager _m;
    private readonly List<float> _levels = new();

    public MusicManagerTests()
    {
        _m = MusicFixture.Player(_h.Game);
        // A clip's level is constant, so the last sample of a mix stands for the whole of it.
        _h.Game.Audio.Mixed += mix => _levels.Add(mix[^1]);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>The level of the last mixed sample: the sum of the tracks that sound.</summary>
    private float Heard()
    {
        // Clearing first makes sure the level comes from this step; if the step mixed nothing, the
        // index below would throw instead of returning an old value.
        _levels.Clear();
        _h.Step();
        return _levels[^1];
    }

    [Fact]
    public void PlayB3_while_track_7_plays_stops_it_and_starts_3_from_the_top()
    {
        _m.PlayB7();
        _h.Run(1);
        _m.PlayB3();
        Assert.Equal([3], MusicFixture.Playing(_m));
        Assert.Same(_m.b3, _m.actual);
        Assert.Equal(0, _m.b3!.Time);
        // Track 3 alone gives 0.03; with track 7 still sounding it would be 0.10.
        Assert.Equal(0.03f, Heard(), 4);
        _h.Run(1);
        _m.PlayB3(); // already playing: back to its start
        Assert.Equal(0, _m.b3.Time);
    }

    [Fact]
    public void PlayB3_while_the_splash_plays_is_heard_together_with_it()
    {
        _m.playSplash();
        _m.PlayB3();
        Assert.Equal([0, 3], MusicFixture.Playing(_m));
        Assert.Equal(0.53f, Heard(), 4);
        // StopAll ends the dance track only: the level falls from 0.53 to the splash's 0.5.
        _m.StopAll();
        Assert.Equal([0], MusicFixture.Playing(_m));
        Assert.Equal(0.5f, Heard(), 4);
    }

    [Fact]
    public void PlaySplash_stops_the_dance_and_a_second_call_restarts_the_splash()
    {
        _m.PlayB9();
        _m.playSplash();
        Assert.Equal([0], MusicFixture.Playing(_m));
        _h.Run(1.5);
        Assert.InRange(_m.splash!.Time, 1.4, 1.6);
        _m.playSplash();
        Assert.Equal(0, _m.splash.Time);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(10, 10)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(11, 1)]
    [InlineData(-5, 1)]
    public void A_dance_number_plays_its_track_and_any_other_plays_track_one(int dance, int track)
    {
        // Another track is already playing, so the fallback has to replace it: 0, 11 and -5 all
        // stop track 5 and start track 1.
        _m.PlayB5();
        _m.PlayDance(dance);
        Assert.Equal([track], MusicFixture.Playing(_m));
        Assert.Same(_m.DanceTracks[track - 1], _m.actual);
    }

    [Fact]
    public void PlayClick_replays_the_last_dance_track_without_stopping_others_and_does_nothing_before_one()
    {
        _m.PlayClick();
        Assert.Empty(MusicFixture.Playing(_m));
        _m.PlayB4();
        _h.Run(1);
        // Started directly on the source, so the player still counts track 4 as its last one;
        // PlayClick rewinds 4 and leaves 8 running.
        _m.b8!.Play(); // a scene's own control may start another one
        _m.PlayClick();
        Assert.Equal([4, 8], MusicFixture.Playing(_m));
        Assert.Equal(0, _m.b4!.Time);
    }

    [Fact]
    public void The_first_player_survives_scene_loads_and_keeps_playing_while_later_copies_remove_themselves()
    {
        Assert.Same(_m, MusicManager.Instance);
        _m.PlayB6();
        _h.Game.Scenes.LoadSceneNow(DanceCatalog.Scene(6));
        var copy = MusicFixture.Player(_h.Game);
        // The copy removes itself during a frame, so one must run before it is checked.
        _h.Step();
        Assert.True(copy.IsDestroyed || copy.Object.IsDestroyed);
        Assert.Same(_m, MusicManager.Instance);
        Assert.True(_m.Object.IsAlive);
        Assert.Equal([6], MusicFixture.Playing(_m).Where(n => n != 0));
        // Playing looks only at the first player's sources; the mix also shows that neither the
        // copy nor the new scene adds sound.
        Assert.Equal(0.06f, Heard(), 4);
    }
}
