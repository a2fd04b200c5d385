/*
 * Pins down how many megabytes of graphics memory are assumed for a renderer. A figure from the
 * driver wins; without one, the renderer's name picks the rule, and the source text must say which
 * way was taken.
 */
using Quorvel.Engine.Hosting;

namespace Quorvel.Engine.Tests.Hosting;

public sealed class GraphicsMemoryEstimateTests
{
    /// <summary>
    /// In the rows without a report, software, integrated and Apple renderers get half of system
    /// memory (1900 gives 950), while discrete, unnamed and unknown ones get 2048 whether the
    /// system has 8192 or 16384.
    /// </summary>
    [Theory]
    // driver's figure (0 = none), GL_RENDERER, system MB → MB used
    [InlineData(3072, "NVIDIA GeForce GTX 1060/PCIe/SSE2", 16384, 3072)]
    [InlineData(512, "llvmpipe (LLVM 15.0.6, 256 bits)", 16384, 512)] // a report is taken as it stands, however small
    [InlineData(0, "llvmpipe (LLVM 15.0.6, 256 bits)", 16384, 8192)]
    [InlineData(0, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 8192, 4096)]
    [InlineData(0, "Intel(R) Iris(R) Xe Graphics", 4096, 2048)]
    [InlineData(0, "AMD Radeon(TM) Graphics", 8192, 4096)]
    [InlineData(0, "Apple M1", 8192, 4096)]
    [InlineData(0, "NVIDIA GeForce GT 730/PCIe/SSE2", 8192, 2048)]
    [InlineData(0, "AMD Radeon RX 580 Series", 16384, 2048)]
    [InlineData(0, "", 8192, 2048)]
    [InlineData(0, "Some Future GPU 9000", 8192, 2048)]
    [InlineData(0, "llvmpipe (LLVM 15.0.6, 128 bits)", 1900, 950)]
    public void The_figure_is_the_drivers_when_it_reports_one_and_an_estimate_by_renderer_kind_otherwise(int reported, string renderer, int system, int expected)
    {
        var (mb, source) = GraphicsMemoryEstimate.For(reported, renderer, system);
        Assert.Equal(expected, mb);
        Assert.Contains(reported > 0 ? "reported" : "estimated", source, StringComparison.Ordinal);
    }
}
