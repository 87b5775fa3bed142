using CounterRush.Desktop.Graphics;

namespace CounterRush.Desktop.Tests;

public sealed class PixelBufferTests
{
    /// <summary>The pixels stay while any user holds them and go with the last; after that they can be
    /// neither read nor held again, and letting them go once more is an error, never a second free.</summary>
    [Fact]
    public void Pixels_go_with_the_last_hold_and_are_never_read_after()
    {
        var buffer = PixelBuffer.Of([1, 2, 3, 4]);
        Assert.True(buffer.Hold());
        buffer.Release();
        Assert.True(buffer.Held);
        Assert.Equal(3, buffer[2]);

        buffer.Release();
        Assert.False(buffer.Held);
        Assert.False(buffer.Hold());
        Assert.Throws<ObjectDisposedException>(() => buffer.Span.Length);
        Assert.Throws<InvalidOperationException>(buffer.Release);
    }

    /// <summary>A picture whose second part is gone already cannot be held, and holds nothing of the first.</summary>
    [Fact]
    public void A_picture_is_held_whole_or_not_at_all()
    {
        var first = PixelBuffer.Of(new byte[16]);
        var second = PixelBuffer.Of(new byte[16]);
        var cut = new CutPicture(4, 2, [new PicturePart(new PixelRect(0, 0, 2, 2), false, first), new PicturePart(new PixelRect(2, 0, 2, 2), false, second)]);
        second.Release();

        Assert.False(cut.Hold());
        first.Release();
        Assert.False(first.Held);
    }
}
