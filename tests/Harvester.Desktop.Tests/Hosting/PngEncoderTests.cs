/*
 * Checks PngEncoder by writing pictures row by row and letting Raylib, an independent decoder,
 * read them back. It also checks that the encoder holds callers to the promised row length and row
 * count. The order of use is one WriteRow per row from the top, then Finish, then disposal.
 */
using Harvester.Desktop.Hosting;
using Raylib_cs;

namespace Harvester.Desktop.Tests.Hosting;

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(97, 5)]
    [InlineData(1280, 40)] // rows long enough to fill several IDAT chunks
    public void Rows_written_one_at_a_time_decode_to_the_same_pixels(int width, int height)
    {
        // Noise, flat runs and gradients, so every filter wins somewhere.
        var random = new Random(width * 31 + height);
        // The seed depends only on the size, so a failing case repeats with the same pixels.
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            int y = i / (width * 4);
            // Rows take turns: noise, a gradient, then a flat 200. In the gradient i / 4 % width
            // is the column, cut to a byte, so column 300 gives 44. All four channels are filled,
            // alpha included.
            pixels[i] = (y % 3) switch { 0 => (byte)random.Next(256), 1 => (byte)(i / 4 % width), _ => 200 };
        }

        using var file = new MemoryStream();
        using (var png = new PngEncoder(file, width, height))
        {
            for (int y = 0; y < height; y++) png.WriteRow(pixels.AsSpan(y * width * 4, width * 4));
            png.Finish(file);
        }

        using var temp = new TemporaryDirectory();
        string path = temp.File("picture.png");
        File.WriteAllBytes(path, file.ToArray());
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((width, height, PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
            var decoded = new byte[pixels.Length];
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    int at = (y * width + x) * 4;
                    (decoded[at], decoded[at + 1], decoded[at + 2], decoded[at + 3]) = (c.R, c.G, c.B, c.A);
                }
            }
            Assert.Equal(pixels, decoded);
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void A_picture_with_a_row_missing_or_too_many_is_refused()
    {
        using var file = new MemoryStream();
        using var png = new PngEncoder(file, 2, 2);
        // A row of 2 pixels takes 2 * 4 = 8 bytes. The refused row of 7 must not count, since two
        // full rows are still accepted after it.
        Assert.Throws<ArgumentException>(() => png.WriteRow(new byte[7]));
        png.WriteRow(new byte[8]);
        // Finishing one row short throws but leaves the encoder usable: the second row is still
        // taken, and only a third is one too many.
        Assert.Throws<InvalidOperationException>(() => png.Finish(file));
        png.WriteRow(new byte[8]);
        Assert.Throws<InvalidOperationException>(() => png.WriteRow(new byte[8]));
    }
}
