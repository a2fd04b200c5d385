using System.Buffers;

namespace Quorvel.Synth;

/// <summary>One generation of <see cref="WorkBuffers"/>: track-length arrays, all as long as the
/// longest track so that each serves every track; other large ones made to measure; short ones from
/// a bucketed pool (which would round a track-length array up to the next power of two, some 8 MB
/// where 7 would do).</summary>
internal sealed class WorkBufferPool(int trackFrames)
{
    /// <summary>From this length on an array is kept apart from the bucketed pool.</summary>
    public const int LargeFrom = 1 << 19;

    private readonly List<float[]> _large = [];
    private readonly ArrayPool<float> _small = ArrayPool<float>.Create(maxArrayLength: LargeFrom, maxArraysPerBucket: 64);

    /// <summary>An array of at least <paramref name="length"/> floats, the first <paramref name="length"/> zero.</summary>
    public float[] Rent(int length)
    {
        float[] buffer = length >= LargeFrom ? RentLarge(length) : _small.Rent(length);
        Array.Clear(buffer, 0, length);
        return buffer;
    }

    public void Return(float[] buffer)
    {
        if (buffer.Length >= LargeFrom)
        {
            lock (_large)
            {
                _large.Add(buffer);
            }
        }
        else
        {
            _small.Return(buffer);
        }
    }

    private float[] RentLarge(int length)
    {
        lock (_large)
        {
            // The shortest that fits without wasting more than it holds, so a longer one stays free
            // for a longer request.
            int best = -1;
            for (int i = 0; i < _large.Count; i++)
            {
                int have = _large[i].Length;
                if (have >= length && have / 2 <= length && (best < 0 || have < _large[best].Length))
                {
                    best = i;
                }
            }

            if (best >= 0)
            {
                var found = _large[best];
                _large[best] = _large[^1];
                _large.RemoveAt(_large.Count - 1);
                return found;
            }
        }

        // Track-length work (more than half the longest track) gets the longest track's length.
        // Every element up to length is cleared by the caller.
        return GC.AllocateUninitializedArray<float>(length > trackFrames / 2 ? Math.Max(length, trackFrames) : length);
    }
}
