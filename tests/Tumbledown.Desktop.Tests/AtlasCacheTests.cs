/*
 * Checks that the atlas cache gives back what was stored, and refuses anything else with a reason
 * instead of an exception. Small hand-made images are written under a key, the file or the key is
 * then changed, and the result of TryRead or TryOpen is compared. TryRead yields a whole image,
 * while TryOpen yields an open file whose pages are checked and read one at a time. The last test
 * runs the full path from SVG files through AtlasSource to the cache and back.
 */
using Tumbledown.Desktop.Rendering;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so each starts with a folder that does not exist
/// yet and removes it afterwards.
/// </summary>
public sealed class AtlasCacheTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "td-atlas-" + Guid.NewGuid().ToString("N"));
    readonly AtlasCache cache;
    /// <summary>
    /// The bytes 0 to 31, shared by the tests; one that needs another key changes a clone.
    /// </summary>
    static readonly byte[] Key = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();

    public AtlasCacheTests() => cache = new AtlasCache(folder);

    public void Dispose()
    {
        // Some tests never write, and deleting a missing folder would throw.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// One page of 8 × 4 pixels, a region with each property set, a default region and the white
    /// cell. Hidden has its highest bit set, so a mask cut to fewer bits would not survive the
    /// round trip. HeadBytes counts on this shape: changing the number of regions or pages here
    /// shifts its offsets.
    /// </summary>
    static AtlasImage SmallImage()
    {
        var level0 = Enumerable.Range(0, 8 * 4 * 4).Select(i => (byte)(i * 7)).ToArray();
        var page = new AtlasPage(8, 4, MipChain.Build(level0, 8, 4));
        var region = new AtlasRegion(0, 0f, 0f, 0.5f, 1f, 2f) { Trim = new TrimRect(0.1f, 0.2f, 0.9f, 1f) { Hidden = 0x8000_0000_0000_0101 }, Opaque = true };
        return new AtlasImage([region, default], new AtlasRegion(0, 0.75f, 0.5f, 0.75f, 0.5f, 1f), [page]);
    }

    /// <summary>
    /// Compares contents, since a read builds new objects; the page count is checked before the
    /// loop indexes both arrays.
    /// </summary>
    static void AssertSame(AtlasImage expected, AtlasImage actual)
    {
        Assert.Equal(expected.Regions, actual.Regions);
        Assert.Equal(expected.White, actual.White);
        Assert.Equal(expected.Pages.Length, actual.Pages.Length);
        for (int p = 0; p < expected.Pages.Length; p++)
        {
            Assert.Equal((expected.Pages[p].Width, expected.Pages[p].Height), (actual.Pages[p].Width, actual.Pages[p].Height));
            Assert.Equal(expected.Pages[p].Levels, actual.Pages[p].Levels);
        }
    }

    /// <summary>
    /// The two settings come in as arguments, so the test need not alter the process's environment.
    /// The cache home wins when absolute, then the home folder if that is absolute, and otherwise
    /// there is no folder at all.
    /// </summary>
    [Theory]
    [InlineData("/x/cache", "/home/u", "/x/cache/tumbledown")]
    [InlineData(null, "/home/u", "/home/u/.cache/tumbledown")]
    [InlineData("", "/home/u", "/home/u/.cache/tumbledown")]
    // A relative XDG_CACHE_HOME is to be ignored.
    [InlineData("cache", "/home/u", "/home/u/.cache/tumbledown")]
    [InlineData(null, null, null)]
    [InlineData(null, "relative", null)]
    public void TheCacheFolderFollowsTheUsersCacheHome(string? xdg, string? home, string? expected) =>
        Assert.Equal(expected, AtlasCache.DefaultFolder(xdg, home));

    [Fact]
    public void AStoredAtlasReadsBackAsItWas()
    {
        var image = SmallImage();
        Assert.True(cache.Write(Key, image));
        var read = cache.TryRead(Key, out string why);
        Assert.NotNull(read);
        Assert.Equal("", why);
        AssertSame(image, read);
        // A finished write leaves no temporary file beside the cache.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// Must stay a property: a static field here would be initialised before Damage below it and
    /// find null. The cases are passed by name and the function is looked up in the test.
    /// </summary>
    public static TheoryData<string> Damages => new(Damage.Keys);

    /// <summary>
    /// Each entry turns a good file's bytes into a damaged one. By the layout in HeadBytes, offset
    /// 8 is the version, 60 lies in the regions, which start at 48, and HeadBytes - 10 = 225 lies
    /// in the page's entry at 211 to 226, just before the head's own checksum.
    /// </summary>
    static readonly Dictionary<string, Func<byte[], byte[]>> Damage = new()
    {
        ["empty"] = _ => [],
        ["someone else's file"] = _ => "not an atlas at all, just words"u8.ToArray(),
        ["cut in the header"] = f => f[..30],
        ["cut in the pixels"] = f => f[..^20],
        ["the last bytes missing"] = f => f[..^8],
        ["one pixel changed"] = f => Flip(f, f.Length - 12),
        ["a region changed"] = f => Flip(f, 60),
        ["a page's checksum changed"] = f => Flip(f, HeadBytes(f) - 10),
        ["another format"] = f => Flip(f, 8),
        ["bytes appended"] = f => [.. f, 0, 0, 0],
    };

    // The head of SmallImage's file: magic, version, key, three regions, one page, the head's checksum.
    static int HeadBytes(byte[] file) => 8 + 4 + 32 + 4 + 3 * 53 + 4 + 16 + 8;

    static byte[] Flip(byte[] file, int at)
    {
        var copy = (byte[])file.Clone();
        // Flipping one bit always changes the byte, whatever it held.
        copy[at] ^= 0x40;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsIgnoredWithAReasonAndWrittenAnew(string damage)
    {
        var image = SmallImage();
        cache.Write(Key, image);
        File.WriteAllBytes(cache.FilePath, Damage[damage](File.ReadAllBytes(cache.FilePath)));

        Assert.Null(cache.TryRead(Key, out string why));
        Assert.NotEqual("", why);
        // Opened or not, it never passes the check of its pages.
        using (var open = cache.TryOpen(Key, out _))
            Assert.True(open == null || open.CheckPages() != null);

        // The damaged file must not stand in the way of a fresh write to the same path.
        Assert.True(cache.Write(Key, image));
        AssertSame(image, cache.TryRead(Key, out _)!);
    }

    [Fact]
    public void APageLargerThanOneStripReadsBackWhole()
    {
        // 1024 x 1100 pixels is more than the 4 MiB the reader passes on at a time.
        var level0 = new byte[1024 * 1100 * 4];
        // The fixed seed repeats the same bytes each run, and random ones reveal a strip that is
        // lost or out of place. The level takes 4,505,600 bytes, against 4,194,304 for one strip.
        new Random(3).NextBytes(level0);
        var page = new AtlasPage(1024, 1100, MipChain.Build(level0, 1024, 1100));
        var image = new AtlasImage([new AtlasRegion(0, 0f, 0f, 1f, 1f, 1f)], default, [page]);
        Assert.True(cache.Write(Key, image));
        AssertSame(image, cache.TryRead(Key, out _)!);
    }

    [Fact]
    public void APageDamagedAfterTheFileWasOpenedIsNeverHandedOut()
    {
        var image = TwoPages();
        Assert.True(cache.Write(Key, image));
        // Opened while the file is still good, so only a check made when the page is read can
        // notice the damage.
        using var file = cache.TryOpen(Key, out _)!;
        Assert.NotNull(file);
        // Changed in place, the very file that is open: the second page's last pixel.
        using (var stream = new FileStream(cache.FilePath, FileMode.Open, FileAccess.ReadWrite))
        {
            stream.Position = stream.Length - 1;
            stream.WriteByte(0x5A);
        }

        // The first page is still handed out: damage to one page does not condemn the others.
        Assert.True(file.ReadPage(0, null, out _));
        Assert.False(file.ReadPage(1, null, out string why));
        Assert.Contains("page 1", why);
        Assert.Contains("page 1", file.CheckPages());
    }

    [Fact]
    public void APageFoundDamagedByTheCheckIsNotReadAfterwards()
    {
        Assert.True(cache.Write(Key, TwoPages()));
        using var file = cache.TryOpen(Key, out _)!;
        // Passes first, which shows that the later check looks at the bytes again rather than
        // repeating this result.
        Assert.Null(file.CheckPages());
        // The good bytes are kept before the damage so that they can be put back below.
        var bytes = File.ReadAllBytes(cache.FilePath);
        using (var stream = new FileStream(cache.FilePath, FileMode.Open, FileAccess.ReadWrite))
        {
            stream.Position = stream.Length - 1;
            stream.WriteByte((byte)(bytes[^1] ^ 1));
        }
        Assert.NotNull(file.CheckPages());
        // Mended in place again: the page stays refused for the rest of the run.
        File.WriteAllBytes(cache.FilePath, bytes);
        // The bytes are right again, so this refusal can come only from the open file remembering
        // the failed check.
        Assert.False(file.ReadPage(1, null, out _));
        Assert.True(file.ReadPage(0, null, out _));

        // After Forget, opening gives the same reason as a cache never written, although the bytes
        // were mended just before.
        cache.Forget();
        Assert.Null(cache.TryOpen(Key, out string why));
        Assert.Contains("no cached atlas", why);
    }

    [Fact]
    public void AnOpenAtlasKeepsItsPagesWhenAnotherStartWritesTheCacheAnew()
    {
        var image = TwoPages();
        Assert.True(cache.Write(Key, image));
        using var file = cache.TryOpen(Key, out _)!;
        var other = (byte[])Key.Clone();
        other[0] ^= 1;
        // Goes to the same cache under another key, while the first atlas is still open.
        Assert.True(cache.Write(other, SmallImage()));

        // The open file still yields all of the old atlas, not the new one or a mixture.
        AssertSame(image, file.ReadImage(out string why)!);
        Assert.Equal("", why);
        // The new atlas replaced the old, so the first key no longer opens anything.
        Assert.Null(cache.TryOpen(Key, out _));
    }

    /// <summary>
    /// Both pages hold 256 pixels but differ in shape and content, so pages that were swapped or
    /// read from the wrong offset would not compare equal.
    /// </summary>
    static AtlasImage TwoPages()
    {
        var first = Enumerable.Range(0, 16 * 16 * 4).Select(i => (byte)i).ToArray();
        var second = Enumerable.Range(0, 8 * 32 * 4).Select(i => (byte)(i * 3)).ToArray();
        return new AtlasImage([new AtlasRegion(0, 0f, 0f, 1f, 1f, 1f), new AtlasRegion(1, 0f, 0f, 1f, 1f, 1f)], new AtlasRegion(1, 0.5f, 0.5f, 0.5f, 0.5f, 1f),
            [new AtlasPage(16, 16, MipChain.Build(first, 16, 16)), new AtlasPage(8, 32, MipChain.Build(second, 8, 32))]);
    }

    [Fact]
    public void AnAtlasMadeForOtherSourcesIsStale()
    {
        cache.Write(Key, SmallImage());
        var other = (byte[])Key.Clone();
        // One bit in the last byte is enough, so the key has to be compared to its end.
        other[^1] ^= 1;
        Assert.Null(cache.TryRead(other, out string why));
        Assert.Contains("other sprites", why);
    }

    [Fact]
    public void AMissingOrUnwritableFolderIsNoError()
    {
        // Nothing has made the folder yet, so this is the very first start.
        Assert.Null(cache.TryRead(Key, out string why));
        Assert.Contains("no cached atlas", why);
        // A file where the folder should be.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "blocker"), "");
        // No folder can be made beneath an ordinary file, whatever rights the user has, so the
        // write is sure to fail.
        var blocked = new AtlasCache(Path.Combine(folder, "blocker", "inside"));
        Assert.False(blocked.Write(Key, SmallImage()));
        Assert.Null(blocked.TryRead(Key, out _));
    }

    [Fact]
    public void TheGameRasterisesOnceAndThenReadsTheCacheUntilASourceChanges()
    {
        string sprites = Path.Combine(folder, "sprites");
        Directory.CreateDirectory(sprites);
        File.WriteAllText(Path.Combine(sprites, "plank.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 40 20"><rect x="2" y="6" width="36" height="8" fill="#8D98A3"/></svg>""");
        File.WriteAllText(Path.Combine(sprites, "block.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 20 20"><rect width="20" height="20" fill="#2B2118"/></svg>""");
        File.WriteAllText(Path.Combine(sprites, "gate.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 80 20"><rect width="6" height="20" fill="#B5793F"/><rect x="74" width="6" height="20" fill="#B5793F"/></svg>""");
        Directory.CreateDirectory(Path.Combine(sprites, "ui"));
        File.WriteAllText(Path.Combine(sprites, "ui", "dot.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><circle cx="5" cy="5" r="4" fill="#E2483D"/></svg>""");
        // Pictures are later looked up by bare file name, without the subfolder: "dot", not
        // "ui/dot".
        var catalog = SpriteCatalog.Load(sprites);
        var atlasCache = new AtlasCache(Path.Combine(folder, "cache"));

        var first = AtlasSource.Load(catalog, atlasCache);
        Assert.False(first.FromCache);
        Assert.NotNull(first.Image);
        // The test stores the atlas itself, under the key the load worked out; the next load can
        // then find it.
        Assert.True(atlasCache.Write(first.Key, first.Image));
        var second = AtlasSource.Load(catalog, atlasCache);
        Assert.True(second.FromCache);
        // An atlas from the cache arrives as an open file, which must be closed before the folder
        // is removed.
        using (second.File)
            AssertSame(first.Image, second.File!.ReadImage(out _)!);

        // The solid block is opaque and fills its cell; the plank's quad is trimmed to its rectangle.
        var block = first.Image.Regions[catalog.IdOf("block")];
        var plank = first.Image.Regions[catalog.IdOf("plank")];
        Assert.True(block.Opaque);
        Assert.Equal(TrimRect.Full, block.Trim);
        Assert.False(plank.Opaque);
        // The rectangle runs from 6 to 14 of 20 units, about 0.3 to 0.7 of the height, so both
        // edges are trimmed even with some margin.
        Assert.True(plank.Trim.Y0 > 0f && plank.Trim.Y1 < 1f);
        Assert.Equal(0UL, block.Trim.Hidden);
        // Two posts at the ends of the gate: the empty middle is no tile of the quads.
        var gate = first.Image.Regions[catalog.IdOf("gate")].Trim;
        // The mask has 8 columns, each 10 of the gate's 80 units. The posts at 0 to 6 and 74 to 80
        // fall in columns 0 and 7, while 3 and 4 cover the empty span from 30 to 50.
        Assert.True(gate.IsHidden(3, 4) && gate.IsHidden(4, 4));
        Assert.False(gate.IsHidden(0, 4) || gate.IsHidden(7, 4));
        // Pictures of one folder share a page; the interface's, with the cell of solid rectangles, have their own.
        var dot = first.Image.Regions[catalog.IdOf("dot")];
        Assert.Equal(block.Page, plank.Page);
        Assert.NotEqual(block.Page, dot.Page);
        Assert.Equal(dot.Page, first.Image.White.Page);
        Assert.Equal(2, first.Image.Pages.Length);

        // The added comment draws nothing, yet the atlas becomes stale: the key follows the source
        // file, not the picture it makes.
        File.AppendAllText(Path.Combine(sprites, "plank.svg"), "\n<!-- touched -->");
        var third = AtlasSource.Load(SpriteCatalog.Load(sprites), atlasCache);
        Assert.False(third.FromCache);
        Assert.Contains("other sprites", third.Note);
    }
}
