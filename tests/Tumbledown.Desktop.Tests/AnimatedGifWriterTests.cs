/*
 * Builds pictures from a formula, writes them with AnimatedGifWriter into memory, and has Skia
 * decode them again. The same formula then gives the expected colour of each pixel, passed through
 * the writer's own Quantized because the file holds palette colours rather than the exact ones. A
 * separate test pins Quantized itself to known values, so that an error there cannot hide in the
 * comparison.
 */
using SkiaSharp;
using Tumbledown.Desktop.Platform;

namespace Tumbledown.Desktop.Tests;

/// <summary>The writer's files decoded by another library's GIF reader, frame by frame, pixel by pixel.</summary>
public sealed class AnimatedGifWriterTests
{
    delegate (byte R, byte G, byte B) Pattern(int x, int y, int frame);

    static byte[] Frame(int width, int height, int frame, Pattern pattern)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var (r, g, b) = pattern(x, y, frame);
                // Four bytes a pixel, rows from the top: in a picture 7 wide, pixel (2, 1) starts
                // at (7 + 2) × 4 = 36.
                int p = (y * width + x) * 4;
                (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]) = (r, g, b, 255);
            }
        }
        return rgba;
    }

    /// <summary>
    /// A flat picture, one that changes in a corner only (the rest written as unchanged), and noise
    /// wide enough to fill the code table many times over: each frame decodes to the palette colours written.
    /// </summary>
    [Theory]
    [InlineData("flat", 7, 5, 2)]
    [InlineData("moving square", 64, 48, 4)]
    [InlineData("noise", 320, 200, 3)]
    [InlineData("gradient", 255, 3, 2)]
    public void EveryFrameDecodesToTheColoursWritten(string name, int width, int height, int frames)
    {
        // The square is 8 pixels wide and moves 10 a frame, so frame 1 fills columns 10 to 17 and
        // must also restore columns 0 to 7. The noise relies on the byte casts wrapping around.
        Pattern pattern = name switch
        {
            "flat" => (_, _, _) => (200, 40, 90),
            "moving square" => (x, y, f) => x >= f * 10 && x < f * 10 + 8 && y < 8 ? ((byte)255, (byte)255, (byte)255) : ((byte)30, (byte)120, (byte)200),
            "noise" => (x, y, f) => ((byte)(x * 7919 + y * 104729 + f * 31), (byte)(x * y + f * 97), (byte)((x ^ y) * 13 + f)),
            _ => (x, y, f) => ((byte)x, (byte)(255 - x), (byte)(y * 80 + f)),
        };
        using var file = new MemoryStream();
        // The writer is disposed before the stream is read, so that the file is complete; the
        // stream itself must stay open.
        using (var writer = new AnimatedGifWriter(file, width, height, 4))
        {
            for (int f = 0; f < frames; f++)
                writer.AddFrame(Frame(width, height, f, pattern));
        }

        file.Position = 0;
        using var codec = SKCodec.Create(file);
        Assert.NotNull(codec);
        Assert.Equal(frames, codec.FrameCount);
        // The delay of 4 given to the writer is in hundredths of a second, and Skia reports
        // milliseconds.
        Assert.Equal(40, codec.FrameInfo[0].Duration);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // The bitmap is kept from frame to frame because unchanged pixels are not written again.
        // For frame 0 the prior frame is -1, which Skia takes as none.
        for (int f = 0; f < frames; f++)
        {
            // Each frame lies over the one before: decode it onto the picture so far.
            var options = new SKCodecOptions(f, f - 1);
            Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, bitmap.GetPixels(), options));
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    var (r, g, b) = pattern(x, y, f);
                    var expected = AnimatedGifWriter.Quantized(r, g, b);
                    var got = bitmap.GetPixel(x, y);
                    // Alpha must be 255 too: a pixel left transparent by mistake would show here.
                    Assert.True(got.Red == expected.R && got.Green == expected.G && got.Blue == expected.B && got.Alpha == 255,
                        $"{name} frame {f} pixel ({x}, {y}): {got} for {expected}");
                }
            }
        }
    }

    [Fact]
    public void ColoursLandOnTheirNearestPaletteEntry()
    {
        // The middle level differs by colour: a near-grey lands on 128 in all three channels,
        // while the orange's green of 126 lands on 127.
        Assert.Equal(((byte)0, (byte)0, (byte)0), AnimatedGifWriter.Quantized(3, 2, 4));
        Assert.Equal(((byte)255, (byte)255, (byte)255), AnimatedGifWriter.Quantized(250, 252, 251));
        Assert.Equal(((byte)128, (byte)128, (byte)128), AnimatedGifWriter.Quantized(126, 129, 127));
        Assert.Equal(((byte)255, (byte)127, (byte)0), AnimatedGifWriter.Quantized(250, 126, 10));
    }
}
