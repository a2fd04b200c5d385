/*
 * Checks that the mixer produces sound in step with game time and that sources start, loop and end
 * as asked. The first test taps the output through an AudioListener and counts samples and energy
 * over a known number of frames. Each test gets its own host, with frames of 0.02 s.
 */
using Quorvel.Engine.Audio;
using Quorvel.Engine.Hosting;

namespace Quorvel.Engine.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    private readonly HeadlessHost _host = new(64, 64, frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_mixer_is_clocked_by_game_time_and_the_listener_tap_hears_the_sources()
    {
        var game = _host.Game;
        var clip = new AudioClip("tone", Enumerable.Range(0, 48000).Select(i => 0.25f * MathF.Sin(i * 0.05f)).ToArray(), 1, 48000);
        var src = game.CreateObject("music").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = true;
        src.Play();
        var listener = game.CreateObject("ears").AddComponent<AudioListener>();
        long samples = 0;
        double energy = 0;
        listener.SamplesMixed += block =>
        {
            samples += block.Length;
            foreach (var s in block) energy += s * s;
        };
        _host.Steps(50);
        double seconds = game.Time.UnscaledTimeSinceStart;
        // Two channels at 48000 Hz for the elapsed time: 50 frames of 0.02 s make 1 s and about
        // 96000 samples. The margin of two is one stereo frame of rounding.
        Assert.InRange(samples, (long)(2 * 48000 * seconds) - 2, (long)(2 * 48000 * seconds) + 2);
        // A sine of amplitude 0.25 has a mean square of about 0.031, well above this limit.
        Assert.True(energy / samples > 0.01, "the tap should carry the tone");
        src.Stop();
        // Cleared after Stop, so the sum covers only what is mixed from here on and must be
        // exactly zero.
        energy = 0;
        _host.Run(0.2);
        Assert.Equal(0, energy);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end()
    {
        var game = _host.Game;
        var src = game.CreateObject("s").AddComponent<AudioSource>();
        // 4800 stereo frames last 0.1 s, half of the time run below.
        src.Clip = new AudioClip("short", new float[4800 * 2], 2, 48000);
        src.Play();
        _host.Run(0.2);
        Assert.False(src.IsPlaying);
    }
}
