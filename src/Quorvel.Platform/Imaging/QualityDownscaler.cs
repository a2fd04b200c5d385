/*
 * Resizes RGBA-style byte pixels by precomputed weights. Resize builds one Taps table per axis,
 * which the parallel blocks only read, and gives each block its own rented float row. For an
 * output row, BlendRows sums the weighted source rows into that buffer at full source width, and
 * BlendColumns then reduces it to the target width and writes bytes. BlendRows must run first,
 * since BlendColumns reads what it left. Values stay on the 0 to 255 scale as floats between the
 * passes, so rounding happens once, at the end.
 */
using System.Buffers;
using System.Runtime.Intrinsics;

namespace Quorvel.Platform.Imaging;

/// <summary>
/// Shrinks 8-bit, 4-channel pixels with a tent filter whose width follows the scale, so every
/// source pixel under an output pixel's footprint counts and fine detail averages out instead of
/// aliasing, at any ratio. Separable: each output row first blends the source rows it covers,
/// then blends columns. Rows run in parallel; channels are processed as vectors. Premultiplied
/// input stays premultiplied (the filter is linear).
/// </summary>
internal static unsafe class QualityDownscaler
{
    /// <summary>
    /// Counted in target pixels: 256 x 256 is exactly 65,536 and is split into blocks, while 255 x
    /// 256 runs as one.
    /// </summary>
    private const int ParallelThreshold = 64 * 1024;

    /// <summary>Both buffers are top-down with the given row strides; the target is no larger than the source.</summary>
    public static void Resize(byte* source, int sw, int sh, int sourceRowBytes, byte* target, int tw, int th, int targetRowBytes)
    {
        var columns = new Taps(sw, tw);
        var rows = new Taps(sh, th);
        nint src = (nint)source;
        nint dst = (nint)target;
        int blocks = (long)tw * th < ParallelThreshold ? 1 : Math.Min(th, Environment.ProcessorCount * 2);
        // Rounded up so the blocks cover all rows. With 100 rows and 32 blocks each takes 4, so
        // blocks 25 to 31 start at or past row 100 and their loops do nothing.
        int rowsPerBlock = (th + blocks - 1) / blocks;
        Parallel.For(0, blocks, b =>
        {
            int start = b * rowsPerBlock;
            int end = Math.Min(th, start + rowsPerBlock);
            // Rent may return a longer array holding old values; nothing clears it, because the
            // first tap of each row overwrites the part in use.
            float[] blended = ArrayPool<float>.Shared.Rent(4 * sw);
            try
            {
                for (int y = start; y < end; y++)
                {
                    BlendRows((byte*)src, sourceRowBytes, 4 * sw, rows, y, blended);
                    BlendColumns(blended, columns, (byte*)dst + (long)y * targetRowBytes, tw);
                }
            }
            finally
            {
                ArrayPool<float>.Shared.Return(blended);
            }
        });
    }

    private static void BlendRows(byte* src, int rowBytes, int count, Taps rows, int y, float[] blended)
    {
        int first = rows.Start[y];
        int taps = rows.Count[y];
        fixed (float* acc = blended)
        {
            for (int k = 0; k < taps; k++)
            {
                float weight = rows.Weights[y * rows.Stride + k];
                // The long cast keeps the byte offset from wrapping in buffers over 2 GB.
                byte* row = src + (long)(first + k) * rowBytes;
                bool firstTap = k == 0;
                int i = 0;
                if (Vector256.IsHardwareAccelerated)
                {
                    Vector256<float> w = Vector256.Create(weight);
                    // Takes 32 bytes, or 8 pixels, per step; the scalar loop below finishes the
                    // rest of the row, and is the whole path without 256-bit hardware.
                    for (; i <= count - 32; i += 32)
                    {
                        (Vector256<ushort> lo, Vector256<ushort> hi) = Vector256.Widen(Vector256.Load(row + i));
                        (Vector256<uint> u0, Vector256<uint> u1) = Vector256.Widen(lo);
                        (Vector256<uint> u2, Vector256<uint> u3) = Vector256.Widen(hi);
                        Accumulate(acc + i, Vector256.ConvertToSingle(u0.AsInt32()) * w, firstTap);
                        Accumulate(acc + i + 8, Vector256.ConvertToSingle(u1.AsInt32()) * w, firstTap);
                        Accumulate(acc + i + 16, Vector256.ConvertToSingle(u2.AsInt32()) * w, firstTap);
                        Accumulate(acc + i + 24, Vector256.ConvertToSingle(u3.AsInt32()) * w, firstTap);
                    }
                }

                for (; i < count; i++)
                {
                    float value = row[i] * weight;
                    acc[i] = firstTap ? value : acc[i] + value;
                }
            }
        }
    }

    /// <summary>
    /// Stores on the first tap and adds on later ones, so the buffer needs no zeroing between rows.
    /// </summary>
    private static void Accumulate(float* at, Vector256<float> value, bool firstTap) =>
        (firstTap ? value : Vector256.Load(at) + value).Store(at);

    private static void BlendColumns(float[] blended, Taps columns, byte* dst, int tw)
    {
        Vector128<float> max = Vector128.Create(255f);
        Vector128<float> half = Vector128.Create(0.5f);
        fixed (float* acc = blended)
        {
            for (int x = 0; x < tw; x++)
            {
                int first = columns.Start[x];
                int taps = columns.Count[x];
                int weights = x * columns.Stride;
                Vector128<float> sum = Vector128<float>.Zero;
                for (int k = 0; k < taps; k++)
                {
                    // The buffer holds four floats per source pixel, so one load and one multiply
                    // weight all four channels together.
                    sum += Vector128.Load(acc + 4 * (first + k)) * columns.Weights[weights + k];
                }

                // Adding a half makes the truncating conversion round to nearest: 127.6 becomes
                // 128.1, then 128. The clamp must come before narrowing, which keeps only the low
                // bits, so 256 would turn into 0.
                sum = Vector128.MinNative(Vector128.MaxNative(sum + half, Vector128<float>.Zero), max);
                Vector128<int> ints = Vector128.ConvertToInt32Native(sum);
                Vector128<ushort> shorts = Vector128.Narrow(ints.AsUInt32(), ints.AsUInt32());
                *(uint*)(dst + 4 * x) = Vector128.Narrow(shorts, shorts).AsUInt32().ToScalar();
            }
        }
    }

    /// <summary>For each output position, the first source index, the number of taps and their weights (summing to 1).</summary>
    private sealed class Taps
    {
        public Taps(int sourceSize, int targetSize)
        {
            // Never below 1, so an axis of unchanged size gets weight 1 on its own pixel and 0 on
            // the next, and passes through unaltered.
            double scale = Math.Max(1.0, (double)sourceSize / targetSize);
            double support = scale; // tent radius in source pixels
            // Room for the widest footprint plus slack; position i owns the slots from i * Stride,
            // and the n < Stride test below keeps it out of its neighbour's.
            Stride = (int)Math.Ceiling(2 * support) + 2;
            Start = new int[targetSize];
            Count = new int[targetSize];
            Weights = new float[targetSize * Stride];
            double step = (double)sourceSize / targetSize;
            for (int i = 0; i < targetSize; i++)
            {
                double center = (i + 0.5) * step;
                // Starts at the first pixel whose centre lies inside the tent. For 8 to 4,
                // position 1 has centre 3 and radius 2, so it covers pixels 1 to 4 with raw
                // weights 0.25, 0.75, 0.75, 0.25.
                int from = Math.Max(0, (int)(center - support + 0.5));
                int to = Math.Min(sourceSize, (int)(center + support + 0.5));
                double total = 0;
                int n = 0;
                for (int j = from; j < to && n < Stride; j++, n++)
                {
                    double w = Math.Max(0, 1 - Math.Abs((j + 0.5 - center) / scale));
                    Weights[i * Stride + n] = (float)w;
                    total += w;
                }

                if (total <= 0)
                {
                    // A footprint narrower than one pixel: take the nearest one.
                    from = Math.Clamp((int)center, 0, sourceSize - 1);
                    n = 1;
                    Weights[i * Stride] = 1;
                    total = 1;
                }

                // Dividing by the total keeps brightness even where the picture's edge cuts the
                // tent off: for 8 to 4, position 0 keeps only 0.75, 0.75, 0.25, which total 1.75
                // instead of 2.
                for (int k = 0; k < n; k++)
                {
                    Weights[i * Stride + k] = (float)(Weights[i * Stride + k] / total);
                }

                Start[i] = from;
                Count[i] = n;
            }
        }

        public int Stride { get; }

        /// <summary>
        /// Start[i] + Count[i] never exceeds the source size; the unchecked pointer reads in both
        /// blend passes rely on this.
        /// </summary>
        public int[] Start { get; }

        public int[] Count { get; }

        public float[] Weights { get; }
    }
}
