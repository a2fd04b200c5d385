namespace Quorvel.Synth;

/// <summary>Work arrays, handed from one render to the next: eleven renders would otherwise leave
/// hundreds of megabytes of large-object garbage for the collector. The arrays live only while
/// tracks are being rendered; <see cref="Release"/> lets them go.</summary>
internal static class WorkBuffers
{
    /// <summary>Frames of the longest track to be rendered, so one track-length array serves every track; set before the first render.</summary>
    public static int TrackFrames { get; set; }

    private static WorkBufferPool? s_pool;

    /// <summary>An array of at least <paramref name="length"/> floats, the first <paramref name="length"/> zero.</summary>
    public static float[] Rent(int length) => Pool().Rent(length);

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

    private static WorkBufferPool Pool()
    {
        var pool = Volatile.Read(ref s_pool);
        if (pool is null)
        {
            pool = new WorkBufferPool(TrackFrames);
            pool = Interlocked.CompareExchange(ref s_pool, pool, null) ?? pool;
        }

        return pool;
    }
}
