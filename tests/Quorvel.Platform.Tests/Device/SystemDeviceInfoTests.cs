/*
 * Checks that a reported graphics memory of zero is replaced by an estimate from system memory for
 * an integrated renderer.
 */
using Quorvel.Platform.Device;

namespace Quorvel.Platform.Tests.Device;

public sealed class SystemDeviceInfoTests
{
    [Fact]
    public void An_unreported_ordinary_pc_is_no_longer_read_as_zero()
    {
        var device = new SystemDeviceInfo(() => 0, () => "Mesa Intel(R) UHD Graphics 630 (CFL GT2)");
        // The 1 MB allowance absorbs rounding when system memory is halved.
        Assert.True(device.GraphicsMemoryMB >= device.SystemMemoryMB / 2 - 1 && device.GraphicsMemoryMB > 0);
        Assert.Contains("integrated renderer", device.GraphicsMemorySource, StringComparison.Ordinal);
        Assert.Contains("UHD Graphics 630", device.GraphicsMemorySource, StringComparison.Ordinal);
    }
}
