using System.Buffers;

namespace Quorvel.App.Content.Music;

/// <summary>Track-sized work arrays, handed from one render to the next: eleven renders at
/// start-up would otherwise leave about a gigabyte of large-object garbage for the collector. The
/// pool lives only while tracks are being rendered; <see cref="Release"/> lets it go.</summary>
internal static class WorkBuffers
{
    private static ArrayPool<float>? s_pool;

    /// <summary>An array of at least <paramref name="length"/> floats, the first <paramref name="length"/> zero.</summary>
    public static float[] Rent(int length)
    {
        var buffer = Pool().Rent(length);
        Array.Clear(buffer, 0, length);
        return buffer;
    }

    public static void Return(float[]? buffer)
    {
        if (buffer is not null)
        {
            // After a release this goes to the new pool (or to the collector, if none is made).
            Pool().Return(buffer);
        }
    }

    /// <summary>Drops the pooled arrays; a later render starts a new pool.</summary>
    public static void Release() => Volatile.Write(ref s_pool, null);

    private static ArrayPool<float> Pool()
    {
        var pool = Volatile.Read(ref s_pool);
        if (pool is null)
        {
            pool = ArrayPool<float>.Create(maxArrayLength: 1 << 24, maxArraysPerBucket: 64);
            pool = Interlocked.CompareExchange(ref s_pool, pool, null) ?? pool;
        }

        return pool;
    }
}
