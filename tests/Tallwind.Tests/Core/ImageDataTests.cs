/*
 * Checks that an ImageData given a painter leaves it alone until the pixels are first read, then
 * runs it once even when several threads read together.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Core;

public class ImageDataTests
{
    [Fact]
    public void An_image_painted_later_is_painted_once_at_its_first_read_whichever_threads_read_it()
    {
        var paints = 0;
        var image = new ImageData(3, 2, i =>
        {
            Interlocked.Increment(ref paints);
            // The painter reads what it has painted so far.
            i.SetPixel(0, 0, ColorRGBA.white);
            // Reading inside the painter must neither start the painting again nor wait for it to
            // finish, or this call would recurse or hang.
            i.SetPixel(1, 0, i.GetPixel(0, 0));
        });
        Assert.False(image.isPainted);
        Assert.Equal(0, paints);

        var read = new byte[8][];
        Parallel.For(0, read.Length, k => read[k] = image.pixels);

        Assert.True(image.isPainted);
        Assert.Equal(1, paints);
        Assert.All(read, pixels => Assert.Same(image.pixels, pixels));
        Assert.Equal(ColorRGBA.white, image.GetPixel(1, 0));
        // The painter never sets this pixel, so it stays clear.
        Assert.Equal(ColorRGBA.clear, image.GetPixel(2, 1));
    }
}
