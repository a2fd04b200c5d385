using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Quorvel.Platform.Imaging;

/// <summary>
/// Crops the centred part of a picture that has the target's aspect ratio and resamples it
/// bilinearly to the target size. The result is bit-for-bit the one of the plain per-pixel
/// formula: every float operation of that formula is done once, in the same order, in single
/// precision (no fused multiply-add, no reciprocal instead of a division); the speed comes from
/// sharing work between pixels and from running rows in parallel.
/// </summary>
public static class ImageResampler
{
    // Below this many target pixels the thread hand-off costs more than it saves.
    private const int ParallelThreshold = 64 * 1024;

    // (int)((c / 255f) * 255f) == c for every byte, so a pixel that falls exactly on a source
    // pixel is a plain copy of it. Checked once rather than assumed.
    private static readonly bool ByteRoundTripIsExact = CheckByteRoundTrip();

    /// <summary>
    /// Returns a new <paramref name="targetWidth"/> × <paramref name="targetHeight"/> image: the centred
    /// part of <paramref name="source"/> with the target's aspect ratio, resampled bilinearly.
    /// </summary>
    public static RgbaImage ResampleAndCrop(RgbaImage source, int targetWidth, int targetHeight)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(targetWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(targetHeight);
        RgbaImage target = RgbaImage.CreateUninitialized(targetWidth, targetHeight);
        ResampleAndCrop(source, target);
        return target;
    }

    /// <summary>Same as the other overload, writing into <paramref name="target"/> (its size is the target size).</summary>
    public static void ResampleAndCrop(RgbaImage source, RgbaImage target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        if (ReferenceEquals(source.Pixels, target.Pixels))
        {
            throw new ArgumentException("The target must not share the source's pixels.", nameof(target));
        }

        var plan = new Plan(source, target);
        int th = target.Height;
        long pixels = (long)target.Width * th;
        int blocks = pixels < ParallelThreshold ? 1 : Math.Min(th, Environment.ProcessorCount * 2);
        if (blocks <= 1)
        {
            plan.RunRows(0, th);
            return;
        }

        int rowsPerBlock = (th + blocks - 1) / blocks;
        Parallel.For(0, blocks, b =>
        {
            int start = b * rowsPerBlock;
            plan.RunRows(start, Math.Min(th, start + rowsPerBlock));
        });
    }

    private static bool CheckByteRoundTrip()
    {
        for (int c = 0; c < 256; c++)
        {
            if ((int)(c / 255f * 255f) != c)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The per-call geometry and column tables, shared read-only by all row workers.</summary>
    private sealed class Plan
    {
        private readonly byte[] _src;
        private readonly byte[] _dst;
        private readonly int _sw;
        private readonly int _sh;
        private readonly int _tw;
        private readonly float _factor;
        private readonly int _yOffset;

        // Source columns minX..minX + colCount - 1 are the only ones any target pixel reads.
        private readonly int _minX;
        private readonly int _colCount;

        // Per target column: float offsets of the left and right neighbour in the row buffer,
        // the left neighbour's source column, and the horizontal weight.
        private readonly int[] _left;
        private readonly int[] _right;
        private readonly int[] _srcColumn;
        private readonly float[] _fx;
        private readonly bool _allFxZero;
        private readonly bool _contiguous;

        public Plan(RgbaImage source, RgbaImage target)
        {
            _src = source.Pixels;
            _dst = target.Pixels;
            _sw = source.Width;
            _sh = source.Height;
            _tw = target.Width;
            int th = target.Height;

            float sourceAspect = (float)_sw / _sh;
            float targetAspect = (float)_tw / th;
            int xOffset = 0;
            if (sourceAspect > targetAspect)
            {
                _factor = (float)th / _sh;
                xOffset = (int)((_sw - targetAspect * _sh) * 0.5f);
            }
            else
            {
                _factor = (float)_tw / _sw;
                _yOffset = (int)((_sh - _sw / targetAspect) * 0.5f);
            }

            _left = new int[_tw];
            _right = new int[_tw];
            _srcColumn = new int[_tw];
            _fx = new float[_tw];
            int minX = int.MaxValue;
            int maxX = 0;
            bool allFxZero = true;
            bool contiguous = true;
            for (int x = 0; x < _tw; x++)
            {
                float px = Clamp(xOffset + x / _factor, _sw - 1);
                float floorX = MathF.Floor(px);
                int x1 = (int)floorX;
                int x2 = (int)MathF.Ceiling(px);
                float fx = px - floorX;
                _srcColumn[x] = x1;
                _left[x] = x1;
                _right[x] = x2;
                _fx[x] = fx;
                minX = Math.Min(minX, x1);
                maxX = Math.Max(maxX, x2);
                allFxZero &= fx == 0f;
                contiguous &= x1 == _srcColumn[0] + x;
            }

            _minX = minX;
            _colCount = maxX - minX + 1;
            for (int x = 0; x < _tw; x++)
            {
                _left[x] = 4 * (_left[x] - minX);
                _right[x] = 4 * (_right[x] - minX);
            }

            _allFxZero = allFxZero;
            _contiguous = contiguous && allFxZero;
        }

        public void RunRows(int yStart, int yEnd)
        {
            float[] rowBuffer = ArrayPool<float>.Shared.Rent(4 * _colCount + Vector256<float>.Count);
            try
            {
                for (int y = yStart; y < yEnd; y++)
                {
                    RunRow(y, rowBuffer);
                }
            }
            finally
            {
                ArrayPool<float>.Shared.Return(rowBuffer);
            }
        }

        private static float Clamp(float value, float max)
        {
            if (value < 0f)
            {
                return 0f;
            }

            return value > max ? max : value;
        }

        private void RunRow(int y, float[] rowBuffer)
        {
            float py = Clamp(_yOffset + y / _factor, _sh - 1);
            float floorY = MathF.Floor(py);
            int y1 = (int)floorY;
            int y2 = (int)MathF.Ceiling(py);
            float fy = py - floorY;

            if (fy == 0f && _allFxZero && ByteRoundTripIsExact)
            {
                CopyRow(y1, y);
                return;
            }

            // lerp(c11, c12, fy) and lerp(c21, c22, fy) are the vertical blend of source columns x1
            // and x2; each source column's blend is computed once per row and read by every target
            // pixel that uses it.
            BlendRows(4 * (_minX + _sw * y1), 4 * (_minX + _sw * y2), fy, rowBuffer);
            BlendColumns(rowBuffer, 4 * _tw * y);
        }

        private void CopyRow(int sourceRow, int targetRow)
        {
            ReadOnlySpan<uint> src = MemoryMarshal.Cast<byte, uint>(_src.AsSpan(4 * _sw * sourceRow, 4 * _sw));
            Span<uint> dst = MemoryMarshal.Cast<byte, uint>(_dst.AsSpan(4 * _tw * targetRow, 4 * _tw));
            if (_contiguous)
            {
                src.Slice(_srcColumn[0], _tw).CopyTo(dst);
                return;
            }

            int[] columns = _srcColumn;
            for (int x = 0; x < dst.Length; x++)
            {
                dst[x] = src[columns[x]];
            }
        }

        /// <summary>rowBuffer[i] = a + (b − a) × fy for the bytes of the two source rows, each byte ÷ 255.</summary>
        private void BlendRows(int aStart, int bStart, float fy, float[] rowBuffer)
        {
            int count = 4 * _colCount;
            ref byte a = ref _src[aStart];
            ref byte b = ref _src[bStart];
            ref float v = ref MemoryMarshal.GetArrayDataReference(rowBuffer);
            bool blend = fy != 0f; // a + (b − a) × 0 is exactly a
            int i = 0;
            if (Vector256.IsHardwareAccelerated)
            {
                Vector256<float> scale = Vector256.Create(255f);
                Vector256<float> t = Vector256.Create(fy);
                for (; i <= count - Vector256<byte>.Count; i += Vector256<byte>.Count)
                {
                    Widen(Vector256.LoadUnsafe(ref a, (nuint)i), scale, out var a0, out var a1, out var a2, out var a3);
                    if (blend)
                    {
                        Widen(Vector256.LoadUnsafe(ref b, (nuint)i), scale, out var b0, out var b1, out var b2, out var b3);
                        a0 += (b0 - a0) * t;
                        a1 += (b1 - a1) * t;
                        a2 += (b2 - a2) * t;
                        a3 += (b3 - a3) * t;
                    }

                    a0.StoreUnsafe(ref v, (nuint)i);
                    a1.StoreUnsafe(ref v, (nuint)(i + 8));
                    a2.StoreUnsafe(ref v, (nuint)(i + 16));
                    a3.StoreUnsafe(ref v, (nuint)(i + 24));
                }
            }

            for (; i < count; i++)
            {
                float fa = Unsafe.Add(ref a, i) / 255f;
                Unsafe.Add(ref v, i) = blend ? fa + (Unsafe.Add(ref b, i) / 255f - fa) * fy : fa;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void Widen(
            Vector256<byte> bytes,
            Vector256<float> scale,
            out Vector256<float> f0,
            out Vector256<float> f1,
            out Vector256<float> f2,
            out Vector256<float> f3)
        {
            (Vector256<ushort> lo, Vector256<ushort> hi) = Vector256.Widen(bytes);
            (Vector256<uint> u0, Vector256<uint> u1) = Vector256.Widen(lo);
            (Vector256<uint> u2, Vector256<uint> u3) = Vector256.Widen(hi);
            f0 = Vector256.ConvertToSingle(u0.AsInt32()) / scale;
            f1 = Vector256.ConvertToSingle(u1.AsInt32()) / scale;
            f2 = Vector256.ConvertToSingle(u2.AsInt32()) / scale;
            f3 = Vector256.ConvertToSingle(u3.AsInt32()) / scale;
        }

        /// <summary>Target pixel x = lerp(left, right, fx), clamped to 0…1, × 255, truncated.</summary>
        private void BlendColumns(float[] rowBuffer, int dstStart)
        {
            ref float v = ref MemoryMarshal.GetArrayDataReference(rowBuffer);
            ref byte dst = ref _dst[dstStart];
            int[] left = _left;
            int[] right = _right;
            float[] fxs = _fx;
            int tw = _tw;
            int x = 0;
            if (Vector128.IsHardwareAccelerated)
            {
                for (; x <= tw - 4; x += 4)
                {
                    Vector128<int> p0 = BlendPixel(ref v, left[x], right[x], fxs[x]);
                    Vector128<int> p1 = BlendPixel(ref v, left[x + 1], right[x + 1], fxs[x + 1]);
                    Vector128<int> p2 = BlendPixel(ref v, left[x + 2], right[x + 2], fxs[x + 2]);
                    Vector128<int> p3 = BlendPixel(ref v, left[x + 3], right[x + 3], fxs[x + 3]);
                    Vector128<ushort> p01 = Vector128.Narrow(p0.AsUInt32(), p1.AsUInt32());
                    Vector128<ushort> p23 = Vector128.Narrow(p2.AsUInt32(), p3.AsUInt32());
                    Vector128.Narrow(p01, p23).StoreUnsafe(ref dst, (nuint)(4 * x));
                }
            }

            for (; x < tw; x++)
            {
                float fx = fxs[x];
                int l = left[x];
                int r = right[x];
                for (int c = 0; c < 4; c++)
                {
                    float lv = Unsafe.Add(ref v, l + c);
                    float value = lv + (Unsafe.Add(ref v, r + c) - lv) * fx;
                    if (value < 0f)
                    {
                        value = 0f;
                    }
                    else if (value > 1f)
                    {
                        value = 1f;
                    }

                    Unsafe.Add(ref dst, 4 * x + c) = (byte)(int)(value * 255f);
                }
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector128<int> BlendPixel(ref float v, int left, int right, float fx)
        {
            Vector128<float> l = Vector128.LoadUnsafe(ref v, (nuint)left);
            Vector128<float> r = Vector128.LoadUnsafe(ref v, (nuint)right);
            Vector128<float> value = l + (r - l) * Vector128.Create(fx);
            value = Vector128.MinNative(Vector128.MaxNative(value, Vector128<float>.Zero), Vector128<float>.One);
            return Vector128.ConvertToInt32Native(value * Vector128.Create(255f));
        }
    }
}
