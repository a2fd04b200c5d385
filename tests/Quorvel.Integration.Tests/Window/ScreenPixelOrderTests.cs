using Quorvel.Engine.Core;
using Quorvel.Engine.Raylib;

namespace Quorvel.Integration.Tests.Window;

/// <summary>The window's blue-first pixels become red-first and opaque, in the vector part and the tail alike.</summary>
public sealed class ScreenPixelOrderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(33)]
    public void Blue_first_pixels_swap_to_red_first_with_full_alpha(int count)
    {
        var px = new Color32[count];
        for (int i = 0; i < count; i++) px[i] = new Color32((byte)i, (byte)(100 + i), (byte)(200 - i), (byte)(i * 3));
        RaylibGraphicsBackend.SwapRedBlueOpaque(px);
        for (int i = 0; i < count; i++)
            Assert.Equal(new Color32((byte)(200 - i), (byte)(100 + i), (byte)i, 255), px[i]);
    }
}
