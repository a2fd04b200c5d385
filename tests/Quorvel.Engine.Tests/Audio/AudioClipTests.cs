/*
 * Checks that clips held as 16-bit samples behave like clips held as floats. The conversion is
 * tested by itself, then the same stereo signal is played in both forms through Record and the
 * mixed output compared sample by sample. The last test covers what each form reports about itself
 * and which array it offers.
 */
using Quorvel.Engine.Audio;
using Quorvel.Engine.Hosting;

namespace Quorvel.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Full scale is 32767 on both sides, so -1 gives -32767 and not -32768. Input beyond ±1 is
    /// clamped and the rest rounded: -0.25 is -8191.75 and becomes -8192, while 1e-5 is about 0.33
    /// and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.5f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(0.5f, 16384)] // 16383.5 rounds to even
    [InlineData(-0.25f, -8192)]
    [InlineData(1e-5f, 0)]
    public void Floats_become_the_nearest_16_bit_sample_clamped_to_full_scale(float x, short expected) =>
        Assert.Equal(expected, AudioClip.ToPcm16(x));

    [Fact]
    public void A_16_bit_clip_plays_like_its_float_original_within_rounding_and_loops_the_same()
    {
        // Stereo, left and right different, a little longer than one mixer block so the loop wraps.
        const int frames = 3001;
        var floats = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            floats[2 * i] = 0.8f * MathF.Sin(i * 0.031f);
            floats[2 * i + 1] = -0.6f * MathF.Cos(i * 0.017f);
        }
        var pcm = floats.Select(AudioClip.ToPcm16).ToArray();
        var asFloat = Record(new AudioClip("float", floats, 2, 48000));
        var asPcm = Record(new AudioClip("pcm", pcm, 2, 48000));

        Assert.Equal(asFloat.Length, asPcm.Length);
        // One pass of the clip is 2 * frames samples, so this asks for more than two passes. Ten
        // frames of 0.02 s at 48000 Hz in stereo give about 19200 samples, or 3.2 passes.
        Assert.True(asFloat.Length > 4 * frames, "the recording should span the loop several times");
        float worst = 0f;
        for (int i = 0; i < asFloat.Length; i++) worst = MathF.Max(worst, MathF.Abs(asFloat[i] - asPcm[i]));
        // Rounding moves a sample by at most half a step, and the volume of 0.9 only shrinks that.
        // The extra 1e-7 allows for float arithmetic.
        Assert.InRange(worst, 0f, 0.5f / AudioClip.Pcm16Scale + 1e-7f);
        Assert.True(asPcm.Max(MathF.Abs) > 0.7f, "the 16-bit clip should be heard at its level");
    }

    [Fact]
    public void A_16_bit_clip_reports_its_length_and_samples_and_has_no_float_array()
    {
        // Six samples in two channels are three frames, and at 1000 Hz they last 0.003 s. Sample
        // takes an index into the interleaved array, not a frame number.
        var clip = new AudioClip("pcm", new short[] { 0, 32767, -32767, 16384, 1, -1 }, 2, 1000);
        Assert.True(clip.IsPcm16);
        Assert.Equal(6, clip.SampleCount);
        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(0.003, clip.LengthSeconds, 9);
        Assert.Equal(1f, clip.Sample(1));
        Assert.Equal(-1f, clip.Sample(2));
        Assert.Equal(16384 / 32767f, clip.Sample(3));
        // Asking a 16-bit clip for its float array throws, so callers need to check IsPcm16 first
        // or read through Sample.
        Assert.Throws<InvalidOperationException>(() => clip.Samples);

        var floats = new AudioClip("float", new[] { 0.25f, -0.5f }, 1, 1000);
        Assert.False(floats.IsPcm16);
        Assert.Null(floats.Pcm16);
        Assert.Equal(-0.5f, floats.Sample(1));
    }

    /// <summary>
    /// Plays the clip in a fresh host with fixed frame time, volume and looping, so two recordings
    /// start at the same point and can be compared index by index.
    /// </summary>
    private static float[] Record(AudioClip clip)
    {
        using var host = new HeadlessHost(64, 64, frameTime: 0.02f);
        var game = host.Game;
        var src = game.CreateObject("music").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = true;
        src.Volume = 0.9f;
        src.Play();
        var heard = new List<float>();
        game.Audio.Mixed += block => heard.AddRange(block.ToArray());
        host.Steps(10);
        return heard.ToArray();
    }
}
