using CounterRush.Desktop.Graphics;

namespace CounterRush.Desktop.Tests;

public sealed class BgraTexturesTests
{
    /// <summary>Pixel counts around the 4-pixel blocks the swap does at once: none, a lone one, a
    /// block, a block and a tail, several blocks and a tail.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(17)]
    public void Red_and_blue_swap_in_every_pixel_and_nothing_else_moves(int pixels)
    {
        var rgba = new byte[pixels * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7 + 3);
        var swapped = (byte[])rgba.Clone();

        BgraTextures.SwapRedBlue(swapped);

        for (var p = 0; p < pixels; p++)
        {
            var at = p * 4;
            Assert.Equal((rgba[at + 2], rgba[at + 1], rgba[at], rgba[at + 3]),
                (swapped[at], swapped[at + 1], swapped[at + 2], swapped[at + 3]));
        }
        BgraTextures.SwapRedBlue(swapped);
        Assert.Equal(rgba, swapped);
    }
}
