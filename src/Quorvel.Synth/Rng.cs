using System.Runtime.CompilerServices;

namespace Quorvel.Synth;

/// <summary>Small xorshift generator: every voice gets its own seed so renders are repeatable
/// and independent of the order (or thread) in which voices are rendered.</summary>
internal struct Rng
{
    private uint _state;

    public Rng(uint seed)
    {
        _state = Mix(seed) | 1u;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextSigned() => NextFloat() * 2f - 1f;

    public static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    public static uint Combine(uint a, uint b) => Mix(a * 0x9E3779B1u + b + 0x632BE5ABu);
}
