using Quorvel.Engine.Core;

namespace Quorvel.Engine.Audio;

/// <summary>
/// Software mixer clocked by the game's unscaled time: each frame mixes exactly the samples that the
/// frame's time stands for, sends them to the device (if any) and to the active listener's tap.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    private readonly Game _game;
    private double _owed;
    private float[] _buffer = new float[4096];

    internal AudioMixer(Game game, IAudioSink? sink)
    {
        _game = game;
        Sink = sink;
    }

    public int SampleRate { get; } = 48000;
    public int Channels => 2;
    public IAudioSink? Sink { get; set; }
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Stereo frames mixed since start.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Raised with every mixed block, listener or not.</summary>
    public event Action<ReadOnlySpan<float>>? Mixed;

    internal void Advance(float seconds)
    {
        _owed += seconds * SampleRate;
        int frames = (int)_owed;
        if (frames <= 0) return;
        _owed -= frames;
        int n = frames * 2;
        if (_buffer.Length < n) _buffer = new float[Math.Max(n, _buffer.Length * 2)];
        var mix = _buffer.AsSpan(0, n);
        mix.Clear();
        foreach (var src in _game.AllActive<AudioSource>()) src.MixInto(mix, SampleRate);
        if (MasterVolume != 1f) for (int i = 0; i < n; i++) mix[i] *= MasterVolume;
        // Hard safety clip: the music is mastered below full scale; overlaps must not wrap.
        for (int i = 0; i < n; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
        FramesMixed += frames;
        Sink?.Write(mix);
        Mixed?.Invoke(mix);
        foreach (var l in _game.AllActive<AudioListener>()) { l.Deliver(mix); break; }
    }

    public void Dispose() => Sink?.Dispose();
}
