using System.Diagnostics;
using System.Globalization;

namespace Quorvel.App.Hosting;

/// <summary>Frame times between drawn frames and peak memory, printed on exit with --stats.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new(1 << 14);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last = -1;

    /// <summary>Frames at the start (window creation, first uploads) left out of the figures.</summary>
    public int WarmupFrames { get; init; } = 30;
    private int _seen;

    public void OnFrame()
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        if (_last >= 0 && ++_seen > WarmupFrames) _frameMs.Add(now - _last);
        _last = now;
    }

    public int Count => _frameMs.Count;

    private readonly List<string> _scenes = new();

    /// <summary>Notes the process's resident memory and the managed heap as a scene has loaded (the walk's breakdown).</summary>
    public void OnSceneLoaded(string scene)
    {
        using var p = Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        _scenes.Add(string.Format(CultureInfo.InvariantCulture, "{0}={1:F0}MB(heap {2:F0}MB)",
            scene, p.WorkingSet64 / (1024.0 * 1024.0), gc.HeapSizeBytes / (1024.0 * 1024.0)));
    }

    /// <summary>One line: resident memory and managed heap at each scene load, in order.</summary>
    public string SceneReport() => "stats: memory at scene loads: " + string.Join(" ", _scenes);

    public double Percentile(double p)
    {
        if (_frameMs.Count == 0) return 0;
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public string Report()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        var ci = CultureInfo.InvariantCulture;
        return string.Format(ci,
            "stats: frames={0} p50={1:F2}ms p95={2:F2}ms p99={3:F2}ms max={4:F2}ms peak_memory={5:F1}MB live_heap={6:F1}MB",
            _frameMs.Count, Percentile(50), Percentile(95), Percentile(99), _frameMs.Count > 0 ? _frameMs.Max() : 0,
            p.PeakWorkingSet64 / (1024.0 * 1024.0), GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0));
    }
}
