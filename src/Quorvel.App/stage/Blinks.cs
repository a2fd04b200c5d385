namespace Quorvel.App.Stage;

/// <summary>
/// When a face blinks: every 2 to 5 seconds, each blink 120 to 180 ms, drawn from a seed, so the same dancer
/// in the same dance blinks at the same moments in the live take and in the HD export.
/// </summary>
public sealed class Blinks
{
    public const double MinGap = 2.0, MaxGap = 5.0, MinLength = 0.12, MaxLength = 0.18;

    private readonly List<(double Start, double Length)> _blinks = [];
    private readonly Random _random;
    private double _next;

    public Blinks(int seed)
    {
        _random = new Random(seed);
        // The first blink comes a little into the dance, not on its first frame.
        _next = 0.6 + _random.NextDouble() * (MaxGap - MinGap);
    }

    /// <summary>The blinks that start before <paramref name="seconds"/>, made as far as needed.</summary>
    public IReadOnlyList<(double Start, double Length)> Until(double seconds)
    {
        while (_next <= seconds)
        {
            double length = MinLength + _random.NextDouble() * (MaxLength - MinLength);
            _blinks.Add((_next, length));
            _next += length + MinGap + _random.NextDouble() * (MaxGap - MinGap - length);
        }
        return _blinks;
    }

    /// <summary>How closed the lids are at <paramref name="seconds"/>: 0 open, 1 shut (they shut faster than they open).</summary>
    public float ClosedAt(double seconds)
    {
        if (seconds < 0) return 0;
        var list = Until(seconds);
        // The last blink started by then: blinks never overlap, so only it can be running.
        int lo = 0, hi = list.Count - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (list[mid].Start <= seconds) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        if (found >= 0)
        {
            var (start, length) = list[found];
            double t = (seconds - start) / length;
            if (t <= 1)
            {
                double v = t < 0.4 ? t / 0.4 : (1 - t) / 0.6;
                return (float)Math.Clamp(v, 0, 1);
            }
        }
        return 0;
    }

    /// <summary>A seed for a dancer of a dance: the same every time that dancer dances it.</summary>
    public static int SeedFor(int dance, int character, string role)
    {
        ArgumentNullException.ThrowIfNull(role);
        // A fixed mix (string.GetHashCode changes from run to run).
        uint h = 2166136261;
        foreach (char c in role) h = (h ^ c) * 16777619;
        h = (h ^ (uint)dance) * 16777619;
        h = (h ^ (uint)character) * 16777619;
        return (int)(h & 0x7FFFFFFF);
    }
}
