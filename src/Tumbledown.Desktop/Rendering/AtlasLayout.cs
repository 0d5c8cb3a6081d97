/*
 * Translates the head of the cache file between memory and bytes, and works out how many pixel
 * bytes must follow it. Of hashes each page of an image, and Encode writes the fields one after
 * another and closes with a hash over them. Read takes the fields back in that order, checks each
 * count before sizing a buffer by it, and returns a layout only when every check has passed.
 * Encode and Read must therefore change together, as must PutRegion and TryReadRegion.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using Microsoft.Win32.SafeHandles;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// The head of an atlas cache file: the key it was made for, every region, every page's size and
/// the checksum of its pixels, then a checksum of the head itself. The pages' pixels follow, every
/// level of each page in turn, so one page can be read and checked without the others.
/// </summary>
public sealed record AtlasLayout(AtlasRegion[] Regions, AtlasRegion White, (int Width, int Height)[] Sizes, ulong[] Checksums)
{
    // Changes whenever the layout of the file changes.
    public const int FormatVersion = 3;

    /// <summary>
    /// Encode copies the key whatever its length while the head reserves exactly this much, so the
    /// key must be 32 bytes; Read matches no other length.
    /// </summary>
    const int KeyLength = 32;
    const int MaxPages = 1024;
    const int MaxPageSide = 16384;
    static readonly byte[] Magic = "TDATLAS\n"u8.ToArray();

    // Page, ten floats (texture rectangle, scale, trim, a spare that is always 0), the hidden tiles, the opaque flag.
    const int RegionBytes = 4 + 10 * 4 + 8 + 1;
    /// <summary>
    /// Width, height and the checksum of the page's pixels.
    /// </summary>
    const int PageEntryBytes = 4 + 4 + 8;

    /// <summary>The layout of <paramref name="image"/>, its pages' checksums computed.</summary>
    public static AtlasLayout Of(AtlasImage image)
    {
        var sums = new ulong[image.Pages.Length];
        for (int p = 0; p < sums.Length; p++)
        {
            // Levels are hashed in array order as one stream. AtlasFile.ReadPage gets the same sum
            // from its strips because the hash depends on the bytes and their order, not on how
            // they are divided.
            var hash = new XxHash3();
            foreach (var level in image.Pages[p].Levels)
                hash.Append(level);
            sums[p] = hash.GetCurrentHashAsUInt64();
        }
        return new AtlasLayout(image.Regions, image.White, image.Pages.Select(p => (p.Width, p.Height)).ToArray(), sums);
    }

    /// <summary>
    /// AtlasFile.Open compares this with the bytes left after the head, to reject a file that is
    /// cut short or overlong.
    /// </summary>
    public long PixelBytes => Sizes.Sum(s => PageBytes(s.Width, s.Height));

    public static long PageBytes(int w, int h)
    {
        long sum = 0;
        // Each level halves both sides, rounding down but never below 1. A 4×2 page with three
        // levels takes 32 + 8 + 4 = 44 bytes.
        for (int l = 0; l < MipChain.LevelCount(w, h); l++)
            sum += (long)Math.Max(1, w >> l) * Math.Max(1, h >> l) * 4;
        return sum;
    }

    /// <summary>The head for <paramref name="key"/> with its checksum.</summary>
    public byte[] Encode(byte[] key)
    {
        // One region more than Regions makes room for White, and the last 8 bytes are for the
        // checksum. With one sprite and one page that is 48 + 2 × 53 + 4 + 16 + 8 = 182 bytes.
        var head = new byte[Magic.Length + 4 + KeyLength + 4 + (Regions.Length + 1) * RegionBytes + 4 + Sizes.Length * PageEntryBytes + 8];
        int at = 0;
        Put(head, ref at, Magic);
        PutInt(head, ref at, FormatVersion);
        Put(head, ref at, key);
        PutInt(head, ref at, Regions.Length);
        foreach (var r in Regions)
            PutRegion(head, ref at, r);
        PutRegion(head, ref at, White);
        PutInt(head, ref at, Sizes.Length);
        for (int p = 0; p < Sizes.Length; p++)
        {
            PutInt(head, ref at, Sizes[p].Width);
            PutInt(head, ref at, Sizes[p].Height);
            BinaryPrimitives.WriteUInt64LittleEndian(head.AsSpan(at), Checksums[p]);
            at += 8;
        }
        // By now only the last 8 bytes are unwritten, so the hash covers everything before itself.
        BinaryPrimitives.WriteUInt64LittleEndian(head.AsSpan(at), XxHash3.HashToUInt64(head.AsSpan(0, at)));
        return head;
    }

    /// <summary>
    /// The head at the start of the file when it is whole and made for <paramref name="key"/>,
    /// with where the pixels begin; else null with the reason.
    /// </summary>
    public static AtlasLayout? Read(SafeFileHandle file, byte[] key, int expectedRegions, out long pixelsAt, out string why)
    {
        pixelsAt = 0;
        var fixedPart = new byte[Magic.Length + 4 + KeyLength + 4];
        if (!AtlasFile.ReadExactly(file, 0, fixedPart) || !fixedPart.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            return Fail(out why, "the cache file is not an atlas");
        if (BinaryPrimitives.ReadInt32LittleEndian(fixedPart.AsSpan(Magic.Length)) != FormatVersion)
            return Fail(out why, "the cached atlas has another format");
        if (!fixedPart.AsSpan(Magic.Length + 4, KeyLength).SequenceEqual(key))
            return Fail(out why, "the cached atlas was made from other sprites or settings");
        int regionCount = BinaryPrimitives.ReadInt32LittleEndian(fixedPart.AsSpan(Magic.Length + 4 + KeyLength));
        // The head's checksum can't be tested until all of it is read, so the count is bounded
        // first: a damaged one must not size a huge buffer or overflow the multiplication below.
        if (regionCount is < 0 or > 1 << 20)
            return Fail(out why, "the cached atlas is damaged (regions)");
        // A negative expectedRegions accepts any number of sprites.
        if (expectedRegions >= 0 && regionCount != expectedRegions)
            return Fail(out why, "the cached atlas holds another number of sprites");

        // Holds the sprites' regions, then White, then the page count in the last 4 bytes.
        var regionPart = new byte[(regionCount + 1) * RegionBytes + 4];
        if (!AtlasFile.ReadExactly(file, fixedPart.Length, regionPart))
            return Fail(out why, "the cached atlas is cut short");
        int pageCount = BinaryPrimitives.ReadInt32LittleEndian(regionPart.AsSpan(regionPart.Length - 4));
        if (pageCount is < 0 or > MaxPages)
            return Fail(out why, "the cached atlas is damaged (pages)");
        var pagePart = new byte[pageCount * PageEntryBytes + 8];
        if (!AtlasFile.ReadExactly(file, fixedPart.Length + regionPart.Length, pagePart))
            return Fail(out why, "the cached atlas is cut short");

        // Hashing the three buffers in file order equals Encode's single hash over the whole head;
        // the stored checksum itself is left out.
        var head = new XxHash3();
        head.Append(fixedPart);
        head.Append(regionPart);
        head.Append(pagePart.AsSpan(0, pagePart.Length - 8));
        if (head.GetCurrentHashAsUInt64() != BinaryPrimitives.ReadUInt64LittleEndian(pagePart.AsSpan(pagePart.Length - 8)))
            return Fail(out why, "the cached atlas is damaged (head)");

        var regions = new AtlasRegion[regionCount];
        for (int i = 0; i < regionCount; i++)
        {
            if (!TryReadRegion(regionPart.AsSpan(i * RegionBytes, RegionBytes), out regions[i]))
                return Fail(out why, "the cached atlas is damaged (region)");
        }
        if (!TryReadRegion(regionPart.AsSpan(regionCount * RegionBytes, RegionBytes), out var white))
            return Fail(out why, "the cached atlas is damaged (region)");
        var sizes = new (int Width, int Height)[pageCount];
        var sums = new ulong[pageCount];
        for (int p = 0; p < pageCount; p++)
        {
            var entry = pagePart.AsSpan(p * PageEntryBytes, PageEntryBytes);
            int w = BinaryPrimitives.ReadInt32LittleEndian(entry), h = BinaryPrimitives.ReadInt32LittleEndian(entry[4..]);
            if (w is < 1 or > MaxPageSide || h is < 1 or > MaxPageSide)
                return Fail(out why, "the cached atlas is damaged (page size)");
            sizes[p] = (w, h);
            sums[p] = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
        }
        // White is checked too, so a head with no pages is always rejected here.
        foreach (var r in regions.Append(white))
        {
            if (r.Page < 0 || r.Page >= pageCount)
                return Fail(out why, "the cached atlas is damaged (region page)");
        }
        // The pixels start right after the head, at byte 182 in a file with one sprite and one
        // page.
        pixelsAt = fixedPart.Length + regionPart.Length + pagePart.Length;
        why = "";
        return new AtlasLayout(regions, white, sizes, sums);
    }

    static bool TryReadRegion(ReadOnlySpan<byte> b, out AtlasRegion region)
    {
        // Floats 0 to 4 are the texture rectangle and scale, 5 to 8 the trim. Hidden starts at
        // byte 44 and the opaque flag is byte 52, the last.
        region = new AtlasRegion(BinaryPrimitives.ReadInt32LittleEndian(b), FloatAt(b, 0), FloatAt(b, 1), FloatAt(b, 2), FloatAt(b, 3), FloatAt(b, 4))
        {
            Trim = new TrimRect(FloatAt(b, 5), FloatAt(b, 6), FloatAt(b, 7), FloatAt(b, 8)) { Hidden = BinaryPrimitives.ReadUInt64LittleEndian(b[(4 + 10 * 4)..]) },
            Opaque = b[^1] != 0,
        };
        // The spare float must read back as zero, otherwise Read treats the region as damaged.
        return FloatAt(b, 9) == 0f;
    }

    /// <summary>
    /// Skips the 4-byte page number, so float 9 starts at byte 40.
    /// </summary>
    static float FloatAt(ReadOnlySpan<byte> region, int index) => BinaryPrimitives.ReadSingleLittleEndian(region[(4 + index * 4)..]);

    static void PutRegion(byte[] head, ref int at, in AtlasRegion r)
    {
        PutInt(head, ref at, r.Page);
        // The order here fixes the indexes TryReadRegion passes to FloatAt; the closing 0 is the
        // spare it tests.
        foreach (float f in (ReadOnlySpan<float>)[r.U0, r.V0, r.U1, r.V1, r.PixelsPerUnit, r.Trim.X0, r.Trim.Y0, r.Trim.X1, r.Trim.Y1, 0f])
        {
            BinaryPrimitives.WriteSingleLittleEndian(head.AsSpan(at), f);
            at += 4;
        }
        BinaryPrimitives.WriteUInt64LittleEndian(head.AsSpan(at), r.Trim.Hidden);
        at += 8;
        head[at++] = r.Opaque ? (byte)1 : (byte)0;
    }

    static void PutInt(byte[] head, ref int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(at), value);
        at += 4;
    }

    static void Put(byte[] head, ref int at, ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(head.AsSpan(at));
        at += bytes.Length;
    }

    static AtlasLayout? Fail(out string why, string reason)
    {
        why = reason;
        return null;
    }
}
