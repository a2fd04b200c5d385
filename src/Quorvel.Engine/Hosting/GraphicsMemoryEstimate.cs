namespace Quorvel.Engine.Hosting;

/// <summary>
/// Graphics memory when the driver does not report it. Many desktop drivers (integrated graphics on
/// Windows and macOS, software GL without the Mesa query) say nothing, and reading that as 0 MB would
/// rank an ordinary PC with the weakest phones. The estimate follows where the renderer keeps its memory:
/// a software renderer and integrated graphics draw in system memory and may use up to half of it; a
/// dedicated card that says nothing is taken at a modest 2 GB; an unknown renderer at a quarter of system memory.
/// </summary>
public static class GraphicsMemoryEstimate
{
    /// <summary>Memory a dedicated card that does not report is taken to have.</summary>
    public const int DedicatedUnreportedMB = 2048;

    /// <summary>The figure to use and how it was found, for the log.</summary>
    public static (int MB, string Source) For(int reportedMB, string? renderer, int systemMemoryMB)
    {
        if (reportedMB > 0) return (reportedMB, "reported by the driver");
        var kind = KindOf(renderer);
        int system = Math.Max(0, systemMemoryMB);
        int mb = kind switch
        {
            RendererKind.Software or RendererKind.Integrated => system / 2,
            RendererKind.Dedicated => DedicatedUnreportedMB,
            _ => system / 4,
        };
        string name = string.IsNullOrWhiteSpace(renderer) ? "no renderer name" : renderer.Trim();
        return (mb, $"estimated: the driver reports none; {kind.ToString().ToLowerInvariant()} renderer ({name}), {system} MB system memory");
    }

    /// <summary>Where a GL renderer (its GL_RENDERER string) keeps its memory.</summary>
    public static RendererKind KindOf(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return RendererKind.Unknown;
        bool Has(string s) => renderer.Contains(s, StringComparison.OrdinalIgnoreCase);
        if (Has("llvmpipe") || Has("softpipe") || Has("swrast") || Has("SwiftShader") || Has("Software Rasterizer")
            || Has("GDI Generic") || Has("Microsoft Basic Render")) return RendererKind.Software;
        if (Has("Intel") || Has("Iris") || Has("UHD Graphics") || Has("Apple M") || Has("Mali") || Has("Adreno")
            || Has("Radeon(TM) Graphics") || Has("Radeon Graphics") || Has("Radeon Vega") || Has("Vega 8") || Has("Vega 11")) return RendererKind.Integrated;
        if (Has("NVIDIA") || Has("GeForce") || Has("Quadro") || Has("Radeon") || Has("FirePro") || Has("Arc A")) return RendererKind.Dedicated;
        return RendererKind.Unknown;
    }
}
