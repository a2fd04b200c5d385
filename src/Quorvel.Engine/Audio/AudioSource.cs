/*
 * Turns a clip into sound by moving a fractional cursor through its frames and adding
 * interpolated, volume-scaled samples to a shared stereo block. AudioMixer.Advance calls the
 * internal MixInto on each active source once per block; that method picks a reader for the clip's
 * storage and hands over to the generic loop. Play, Stop, Pause and the Time setter only change
 * the cursor and the playing flag, which the next block picks up.
 */
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Audio;

/// <summary>Plays a clip through the mixer.</summary>
public sealed class AudioSource : Component
{
    /// <summary>
    /// Counted in clip frames, not seconds; the fraction carries over between blocks so resampling
    /// stays continuous.
    /// </summary>
    private double _position;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Playback position in seconds.</summary>
    public double Time
    {
        get => Clip is null ? 0 : _position / Clip.SampleRate;
        set => _position = Clip is null ? 0 : Math.Max(0, value) * Clip.SampleRate;
    }

    /// <summary>Plays from the start (restarts when already playing).</summary>
    public void Play()
    {
        if (Clip is null) return;
        _position = 0;
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        _position = 0;
    }

    public void Pause() => IsPlaying = false;

    public void UnPause() { if (Clip is not null) IsPlaying = true; }

    public override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>
    /// The cursor stays where it was, so UnPause can resume; enabling the component again does not
    /// restart playback by itself.
    /// </summary>
    public override void OnDisable() => IsPlaying = false;

    /// <summary>Adds this source's sound to <paramref name="mix"/> (stereo, at <paramref name="rate"/>).</summary>
    internal void MixInto(Span<float> mix, int rate)
    {
        var clip = Clip;
        if (!IsPlaying || clip is null || clip.FrameCount == 0) return;
        if (clip.Pcm16 is { } pcm) MixInto(new Pcm16Reader(pcm), clip, mix, rate);
        else MixInto(new FloatReader(clip.Samples), clip, mix, rate);
    }

    private void MixInto<TReader>(TReader s, AudioClip clip, Span<float> mix, int rate)
        where TReader : struct, ISampleReader
    {
        // Clip frames per output frame: a 24000 Hz clip mixed at 48000 Hz gives 0.5, so each clip
        // frame spans two output frames.
        double step = (double)clip.SampleRate / rate;
        int ch = clip.Channels;
        int frames = mix.Length / 2;
        int count = clip.FrameCount;
        float vol = Volume;
        for (int i = 0; i < frames; i++)
        {
            if (_position >= count)
            {
                if (!Loop) { IsPlaying = false; _position = 0; return; }
                // Subtracting instead of zeroing keeps the overshoot: with 100 frames, 100.5 wraps
                // to 0.5, which avoids a small jump at the seam.
                _position -= count;
            }
            int i0 = (int)_position;
            float frac = (float)(_position - i0);
            // At the last frame a loop blends towards frame 0, while a one-shot blends with
            // itself, so the neighbour index does not pass the end.
            int i1 = i0 + 1 < count ? i0 + 1 : (Loop ? 0 : i0);
            float l0 = s[i0 * ch], l1 = s[i1 * ch];
            float r0 = ch == 2 ? s[i0 * ch + 1] : l0, r1 = ch == 2 ? s[i1 * ch + 1] : l1;
            mix[2 * i] += (l0 + (l1 - l0) * frac) * vol;
            mix[2 * i + 1] += (r0 + (r1 - r0) * frac) * vol;
            _position += step;
        }
    }

    // Struct readers: the mixing loop is compiled once per storage, with no branch per sample.
    private interface ISampleReader
    {
        float this[int index] { get; }
    }

    private readonly struct FloatReader(float[] samples) : ISampleReader
    {
        public float this[int index] => samples[index];
    }

    private readonly struct Pcm16Reader(short[] samples) : ISampleReader
    {
        public float this[int index] => samples[index] / AudioClip.Pcm16Scale;
    }
}
