using SkiaSharp;

namespace Tumbledown.Desktop.Platform;

/// <summary>
/// The player's own face for the doll: a PNG or JPEG file, checked from its header before any pixel
/// is decoded, cut to the head's round shape and kept as <see cref="FileName"/> in the data folder.
/// </summary>
public sealed class FacePicture
{
    public const long MaxFileBytes = 20L * 1024 * 1024;
    public const int MaxSide = 8000;

    /// <summary>Pixels across the stored, round face; more than the head ever shows on screen.</summary>
    public const int Side = 192;

    public const string FileName = "face.png";

    FacePicture(byte[] pixels) => Pixels = pixels;

    /// <summary>Premultiplied RGBA, <see cref="Side"/> × <see cref="Side"/>, rows from the top; clear outside the circle.</summary>
    public byte[] Pixels { get; }

    /// <summary>Reads and cuts the picture; on any fault returns none and says why in words for the player.</summary>
    public static FacePicture? Read(string path, out string problem)
    {
        problem = "";
        FileInfo file;
        try
        {
            file = new FileInfo(path);
            if (!file.Exists)
            {
                problem = $"No face picture: {path} does not exist.";
                return null;
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"No face picture: {path} is not a file name ({e.Message}).";
            return null;
        }
        if (file.Length > MaxFileBytes)
        {
            problem = $"No face picture: {file.Name} is larger than 20 MB.";
            return null;
        }
        try
        {
            using var stream = file.OpenRead();
            using var codec = SKCodec.Create(stream, out var result);
            if (codec == null || (codec.EncodedFormat != SKEncodedImageFormat.Png && codec.EncodedFormat != SKEncodedImageFormat.Jpeg))
            {
                problem = $"No face picture: {file.Name} is not a PNG or JPEG picture.";
                return null;
            }
            var size = codec.Info;
            if (size.Width > MaxSide || size.Height > MaxSide)
            {
                problem = $"No face picture: {file.Name} is {size.Width}×{size.Height} pixels; at most 8000 on a side.";
                return null;
            }
            using var decoded = Decode(codec);
            if (decoded == null)
            {
                problem = $"No face picture: {file.Name} could not be decoded.";
                return null;
            }
            return new FacePicture(CutRound(decoded));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"No face picture: {file.Name} could not be read ({e.Message}).";
            return null;
        }
    }

    /// <summary>Decodes at the smallest size the format offers that still fills the face, so a large photo never lands in memory whole.</summary>
    static SKBitmap? Decode(SKCodec codec)
    {
        var full = codec.Info;
        float shorter = Math.Min(full.Width, full.Height);
        var dims = codec.GetScaledDimensions(Math.Min(1f, Side * 2f / shorter));
        var info = new SKImageInfo(dims.Width, dims.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result is SKCodecResult.Success or SKCodecResult.IncompleteInput)
            return bitmap;
        bitmap.Dispose();
        return null;
    }

    /// <summary>The middle square, scaled to <see cref="Side"/> and masked to the circle of the head.</summary>
    static byte[] CutRound(SKBitmap source)
    {
        int square = Math.Min(source.Width, source.Height);
        var from = SKRect.Create((source.Width - square) / 2f, (source.Height - square) / 2f, square, square);
        using var face = new SKBitmap(new SKImageInfo(Side, Side, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(face))
        {
            canvas.Clear(SKColors.Transparent);
            using var image = SKImage.FromBitmap(source);
            canvas.DrawImage(image, from, SKRect.Create(0, 0, Side, Side), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        var pixels = face.GetPixelSpan().ToArray();
        MaskRound(pixels);
        return pixels;
    }

    /// <summary>Clears what lies outside the circle, with a one-pixel soft edge (premultiplied, so every channel scales).</summary>
    static void MaskRound(byte[] pixels)
    {
        float r = Side / 2f;
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float cover = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                if (cover >= 1f)
                    continue;
                int at = (y * Side + x) * 4;
                for (int k = 0; k < 4; k++)
                    pixels[at + k] = (byte)(pixels[at + k] * cover);
            }
        }
    }

    /// <summary>Writes the face as <see cref="FileName"/> in <paramref name="folder"/>, replacing the old one only once the new one is whole.</summary>
    public void Save(string folder)
    {
        string target = Path.Combine(folder, FileName);
        string temporary = target + ".new";
        using (var bitmap = new SKBitmap(new SKImageInfo(Side, Side, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            Pixels.CopyTo(bitmap.GetPixelSpan());
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            using var stream = File.Create(temporary);
            data.SaveTo(stream);
        }
        File.Move(temporary, target, overwrite: true);
    }

    /// <summary>The face kept from an earlier run, or none (a damaged file is reported and left alone).</summary>
    public static FacePicture? LoadStored(string folder, out string problem)
    {
        problem = "";
        string path = Path.Combine(folder, FileName);
        return File.Exists(path) ? Read(path, out problem) : null;
    }

    public static void ClearStored(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (File.Exists(path))
            File.Delete(path);
    }
}
