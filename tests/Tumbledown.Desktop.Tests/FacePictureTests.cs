/*
 * Checks which files FacePicture.Read accepts, what it makes of them, and how FaceChooser keeps
 * the result between starts. Picture and File write test files into a temporary folder, and Bad
 * maps each kind named in Refused to such a file. xUnit builds a new instance for each case, so no
 * two cases share a folder, and Dispose deletes it afterwards.
 */
using SkiaSharp;
using Tumbledown.Desktop.Platform;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Tests;

public sealed class FacePictureTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tumbledown-face-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The format alone decides the bytes; the extension in the name plays no part, which lets a
    /// test use a name such as "me.img".
    /// </summary>
    string Picture(string name, int width, int height, SKEncodedImageFormat format, SKColor colour)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(colour);
        using var data = bitmap.Encode(format, 90);
        string path = Path.Combine(folder, name);
        System.IO.File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    /// <summary>
    /// Inside this class the name hides System.IO.File, so calls to that type are written with its
    /// namespace.
    /// </summary>
    string File(string name, Action<string> write)
    {
        string path = Path.Combine(folder, name);
        write(path);
        return path;
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "text", "is not a PNG or JPEG picture" },
        { "huge", "is larger than 20 MB" },
        { "wide", "at most 8000 on a side" },
        { "gif", "is not a PNG or JPEG picture" },
        { "missing", "does not exist" },
    };

    /// <summary>
    /// The last arm serves "missing" with a path that is not written. An unknown kind would land
    /// there too, so a new row in Refused needs its own arm.
    /// </summary>
    string Bad(string kind) => kind switch
    {
        "text" => File("notes.png", p => System.IO.File.WriteAllText(p, "not a picture at all")),
        // A PNG header in front of 20 MB and a byte: refused by its length before anything is read.
        "huge" => File("huge.png", p =>
        {
            using var s = System.IO.File.Create(p);
            s.Write(System.IO.File.ReadAllBytes(Picture("seed.png", 4, 4, SKEncodedImageFormat.Png, SKColors.Red)));
            // SetLength stretches the file to one byte past the limit without the test building
            // that much data in memory.
            s.SetLength(FacePicture.MaxFileBytes + 1);
        }),
        "wide" => Picture("wide.png", FacePicture.MaxSide + 1, 2, SKEncodedImageFormat.Png, SKColors.Blue),
        "gif" => File("face.gif", p => System.IO.File.WriteAllBytes(p, "GIF89a\x01\x00\x01\x00\x00\x00\x00;"u8.ToArray())),
        _ => Path.Combine(folder, "nowhere.png"),
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_not_a_usable_picture_is_refused_with_the_reason(string kind, string reason)
    {
        Assert.Null(FacePicture.Read(Bad(kind), out string problem));
        Assert.Contains(reason, problem);
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png, 300, 200)]
    [InlineData(SKEncodedImageFormat.Jpeg, 120, 500)]
    [InlineData(SKEncodedImageFormat.Png, 8000, 8)]
    public void A_picture_is_cut_to_a_round_face_of_fixed_size(SKEncodedImageFormat format, int width, int height)
    {
        var face = FacePicture.Read(Picture("me.img", width, height, format, new SKColor(200, 40, 30)), out string problem);
        Assert.True(face != null, problem);
        int side = FacePicture.Side;
        Assert.Equal(side * side * 4, face!.Pixels.Length);
        // Pixels holds rows of side pixels with four bytes each and alpha last, so (0, 0) reads
        // index 3.
        byte Alpha(int x, int y) => face.Pixels[(y * side + x) * 4 + 3];
        // The corners lie outside the circle and must be clear, while the middle must be opaque.
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(side - 1, side - 1));
        Assert.Equal(255, Alpha(side / 2, side / 2));
        // The first byte of the middle pixel is red. The source has 200, and 20 either way leaves
        // room for JPEG loss and scaling.
        Assert.InRange(face.Pixels[(side / 2 * side + side / 2) * 4], 180, 220);
    }

    [Fact]
    public void A_refused_file_leaves_the_kept_face_as_it_was_and_none_clears_it()
    {
        _ = new Tumbledown.Engine.Core.HeadlessHost();
        var catalog = new SpriteCatalog();
        var notices = new List<string>();
        var chooser = new FaceChooser(catalog, folder, notices.Add);
        Assert.True(chooser.Choose(Picture("me.png", 64, 64, SKEncodedImageFormat.Png, SKColors.Green)));
        string kept = Path.Combine(folder, FacePicture.FileName);
        byte[] before = System.IO.File.ReadAllBytes(kept);
        int id = catalog.IdOf(FaceChooser.SpriteName);
        // Taken before the refused choice, so that Assert.Same can show the catalog still holds
        // this very object and not an equal copy.
        var picture = catalog.Runtime(id);

        Assert.False(chooser.Choose(Bad("text")));

        // One notice in total also proves that the accepted picture raised none.
        Assert.Single(notices);
        Assert.Equal(before, System.IO.File.ReadAllBytes(kept));
        Assert.True(chooser.HasFace);
        Assert.Same(picture, catalog.Runtime(id));

        // A new chooser with an empty catalog on the same folder plays the next start: its face
        // can only come from the kept file. The clear word must then remove both the face and the
        // file.
        var next = new FaceChooser(new SpriteCatalog(), folder, notices.Add);
        next.Start(null);
        Assert.True(next.HasFace);
        next.Start(FaceChooser.ClearWord);
        Assert.False(next.HasFace);
        Assert.False(System.IO.File.Exists(kept));
    }
}
