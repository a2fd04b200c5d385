namespace Quorvel.Engine.Raylib;

/// <summary>
/// Interleaved samples between the game's mixer (main thread) and the audio device (its own thread).
/// Playback starts once <see cref="StartFrames"/> are queued; when the queue runs dry the gap is silence
/// and it fills up again before playing on; when it overflows the oldest samples go.
/// </summary>
internal sealed class SampleRing
{
    private readonly float[] _data;
    private readonly int _channels;
    private readonly Lock _lock = new();
    private int _read;
    private int _count;
    private bool _playing;

    public SampleRing(int capacityFrames, int startFrames, int channels = 2)
    {
        if (capacityFrames <= 0 || startFrames <= 0 || startFrames > capacityFrames) throw new ArgumentOutOfRangeException(nameof(startFrames));
        _channels = channels;
        _data = new float[capacityFrames * channels];
        CapacityFrames = capacityFrames;
        StartFrames = startFrames;
    }

    public int CapacityFrames { get; }
    public int StartFrames { get; }
    public int BufferedFrames { get { lock (_lock) return _count / _channels; } }
    /// <summary>Times the device asked for more than was queued.</summary>
    public long Underruns { get; private set; }
    /// <summary>Frames dropped because the queue was full.</summary>
    public long DroppedFrames { get; private set; }

    public void Write(ReadOnlySpan<float> samples)
    {
        samples = samples[..(samples.Length - samples.Length % _channels)];
        if (samples.IsEmpty) return;
        lock (_lock)
        {
            if (samples.Length > _data.Length)
            {
                DroppedFrames += (samples.Length - _data.Length) / _channels;
                samples = samples[^_data.Length..];
            }
            int overflow = _count + samples.Length - _data.Length;
            if (overflow > 0)
            {
                _read = (_read + overflow) % _data.Length;
                _count -= overflow;
                DroppedFrames += overflow / _channels;
            }
            int write = (_read + _count) % _data.Length;
            int first = Math.Min(samples.Length, _data.Length - write);
            samples[..first].CopyTo(_data.AsSpan(write));
            samples[first..].CopyTo(_data);
            _count += samples.Length;
        }
    }

    /// <summary>Fills <paramref name="dest"/> with queued samples, silence where there are none; returns the frames that were real.</summary>
    public int Read(Span<float> dest)
    {
        lock (_lock)
        {
            if (!_playing)
            {
                if (_count < StartFrames * _channels) { dest.Clear(); return 0; }
                _playing = true;
            }
            int n = Math.Min(dest.Length - dest.Length % _channels, _count);
            int first = Math.Min(n, _data.Length - _read);
            _data.AsSpan(_read, first).CopyTo(dest);
            _data.AsSpan(0, n - first).CopyTo(dest[first..]);
            _read = (_read + n) % _data.Length;
            _count -= n;
            if (n < dest.Length)
            {
                dest[n..].Clear();
                Underruns++;
                _playing = false;
            }
            return n / _channels;
        }
    }
}
