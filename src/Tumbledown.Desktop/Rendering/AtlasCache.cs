using System.Buffers.Binary;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Tumbledown.Engine.Core;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// The rasterised atlas with its mip chain, kept in one file of the user's cache folder so later
/// starts skip rasterising. The file carries the key it was made for (a hash of every sprite
/// source and of the rasteriser's settings) and a checksum of its whole contents; a file that is
/// stale, cut short, damaged or not ours is reported, ignored and written anew.
/// </summary>
public sealed class AtlasCache
{
    public const string FileName = "atlas.bin";
    const int KeyLength = 32;
    const int MaxPages = 64;
    const int MaxPageSide = 16384;
    static readonly byte[] Magic = "TDATLAS\n"u8.ToArray();

    // Changes whenever the layout below changes.
    const int FormatVersion = 2;

    public AtlasCache(string folder) => Folder = folder;

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>$XDG_CACHE_HOME/tumbledown, else ~/.cache/tumbledown; null when neither is known (a relative XDG_CACHE_HOME does not count).</summary>
    public static string? DefaultFolder(string? xdgCacheHome, string? home)
    {
        if (!string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathRooted(xdgCacheHome))
            return Path.Combine(xdgCacheHome, "tumbledown");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home))
            return Path.Combine(home, ".cache", "tumbledown");
        return null;
    }

    /// <summary>The key of an atlas of <paramref name="sources"/> (in id order) rasterised with <paramref name="settings"/>.</summary>
    public static byte[] KeyOf(IEnumerable<(string Name, string FilePath)> sources, string settings)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes($"{FormatVersion}\n{settings}\n"));
        Span<byte> length = stackalloc byte[8];
        foreach (var (name, path) in sources)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(name));
            byte[] content;
            try
            {
                content = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable source rasterises to nothing; its key part says so.
                content = [];
            }
            BinaryPrimitives.WriteInt64LittleEndian(length, content.LongLength);
            hash.AppendData(length);
            hash.AppendData(content);
        }
        return hash.GetHashAndReset();
    }

    /// <summary>The atlas stored for <paramref name="key"/>, or null with the reason in <paramref name="why"/>.</summary>
    public AtlasImage? TryRead(byte[] key, out string why)
    {
        var image = new AtlasImageSink();
        return TryRead(key, image, out why) ? image.Image : null;
    }

    /// <summary>
    /// Reads the atlas stored for <paramref name="key"/> into <paramref name="sink"/> a strip of rows
    /// at a time, so the pixels never sit whole in memory. False with the reason in
    /// <paramref name="why"/> when there is none or it is bad; a sink that had begun is told to
    /// abandon what it received.
    /// </summary>
    public bool TryRead(byte[] key, IAtlasSink sink, out string why, int expectedRegions = -1)
    {
        bool begun = false;
        try
        {
            using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            if (Read(file, key, sink, expectedRegions, ref begun, out why))
                return true;
        }
        catch (FileNotFoundException)
        {
            why = "no cached atlas yet";
        }
        catch (DirectoryNotFoundException)
        {
            why = "no cached atlas yet";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"the cached atlas cannot be read ({e.Message})";
        }
        if (begun)
            sink.Abandon();
        return false;
    }

    // Pixels travel from the file to the sink through this much memory at a time.
    const int StripBytes = 4 << 20;

    static bool Read(Stream file, byte[] key, IAtlasSink sink, int expectedRegions, ref bool begun, out string why)
    {
        var reader = new ChecksumReader(file);
        Span<byte> head = stackalloc byte[Magic.Length + 4 + KeyLength];
        if (!reader.TryRead(head) || !head[..Magic.Length].SequenceEqual(Magic))
            return Fail(out why, "the cache file is not an atlas");
        if (BinaryPrimitives.ReadInt32LittleEndian(head[Magic.Length..]) != FormatVersion)
            return Fail(out why, "the cached atlas has another format");
        if (!head[(Magic.Length + 4)..].SequenceEqual(key))
            return Fail(out why, "the cached atlas was made from other sprites or settings");

        if (!reader.TryReadInt(out int regionCount) || regionCount is < 0 or > 1 << 20)
            return Fail(out why, "the cached atlas is damaged (regions)");
        if (expectedRegions >= 0 && regionCount != expectedRegions)
            return Fail(out why, "the cached atlas holds another number of sprites");
        var regions = new AtlasRegion[regionCount];
        for (int i = 0; i < regionCount; i++)
        {
            if (!TryReadRegion(reader, out regions[i]))
                return Fail(out why, "the cached atlas is cut short");
        }
        if (!TryReadRegion(reader, out var white) || !reader.TryReadInt(out int pageCount))
            return Fail(out why, "the cached atlas is cut short");
        if (pageCount is < 0 or > MaxPages)
            return Fail(out why, "the cached atlas is damaged (pages)");
        var sizes = new (int Width, int Height)[pageCount];
        long pixelBytes = 0;
        for (int p = 0; p < pageCount; p++)
        {
            if (!reader.TryReadInt(out int w) || !reader.TryReadInt(out int h))
                return Fail(out why, "the cached atlas is cut short");
            if (w is < 1 or > MaxPageSide || h is < 1 or > MaxPageSide)
                return Fail(out why, "the cached atlas is damaged (page size)");
            sizes[p] = (w, h);
            pixelBytes += LevelBytes(w, h);
        }
        // A file cut short is found before its pixels are read.
        if (file.CanSeek && file.Length - file.Position != pixelBytes + sizeof(ulong))
            return Fail(out why, "the cached atlas is cut short or overlong");
        sink.Begin(regions, white, sizes);
        begun = true;
        long largestRow = 0;
        foreach (var (w, _) in sizes)
            largestRow = Math.Max(largestRow, w * 4L);
        var strip = new byte[Math.Max(StripBytes, largestRow)];
        for (int p = 0; p < pageCount; p++)
        {
            var (w, h) = sizes[p];
            for (int l = 0; l < MipChain.LevelCount(w, h); l++)
            {
                int lw = Math.Max(1, w >> l), lh = Math.Max(1, h >> l);
                int rowsPerStrip = strip.Length / (lw * 4);
                for (int y = 0; y < lh; y += rowsPerStrip)
                {
                    int rows = Math.Min(rowsPerStrip, lh - y);
                    if (!reader.TryRead(strip.AsSpan(0, rows * lw * 4)))
                        return Fail(out why, "the cached atlas is cut short");
                    sink.Rows(p, l, y, rows, strip);
                }
            }
        }
        ulong expected = reader.Checksum;
        Span<byte> stored = stackalloc byte[sizeof(ulong)];
        if (file.Read(stored) != stored.Length || BinaryPrimitives.ReadUInt64LittleEndian(stored) != expected)
            return Fail(out why, "the cached atlas is damaged (checksum)");
        why = "";
        return true;
    }

    static long LevelBytes(int w, int h)
    {
        long sum = 0;
        for (int l = 0; l < MipChain.LevelCount(w, h); l++)
            sum += (long)Math.Max(1, w >> l) * Math.Max(1, h >> l) * 4;
        return sum;
    }

    static bool TryReadRegion(ChecksumReader reader, out AtlasRegion region)
    {
        region = default;
        Span<byte> b = stackalloc byte[RegionBytes];
        if (!reader.TryRead(b))
            return false;
        region = new AtlasRegion(BinaryPrimitives.ReadInt32LittleEndian(b), FloatAt(b, 0), FloatAt(b, 1), FloatAt(b, 2), FloatAt(b, 3), FloatAt(b, 4))
        {
            Trim = new TrimRect(FloatAt(b, 5), FloatAt(b, 6), FloatAt(b, 7), FloatAt(b, 8)) { Hidden = BinaryPrimitives.ReadUInt64LittleEndian(b[(4 + 10 * 4)..]) },
            Opaque = b[^1] != 0,
        };
        return FloatAt(b, 9) == 0f;
    }

    // Page, ten floats (texture rectangle, scale, trim, a spare that is always 0), the hidden tiles, the opaque flag.
    const int RegionBytes = 4 + 10 * 4 + 8 + 1;

    static float FloatAt(ReadOnlySpan<byte> region, int index) => BinaryPrimitives.ReadSingleLittleEndian(region[(4 + index * 4)..]);

    static bool Fail(out string why, string reason)
    {
        why = reason;
        return false;
    }

    /// <summary>
    /// Stores <paramref name="image"/> under <paramref name="key"/>: written beside the cache file and
    /// moved over it, so a reader never sees half a file. Failures are logged; the game goes on.
    /// </summary>
    public bool Write(byte[] key, AtlasImage image)
    {
        string temporary = FilePath + $".{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            RemoveAbandonedWrites();
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
                WriteTo(new ChecksumWriter(file), key, image);
            File.Move(temporary, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"atlas cache: {FilePath} cannot be written ({e.Message}); the next start rasterises again");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>Half-written files of starts that were killed while writing.</summary>
    void RemoveAbandonedWrites()
    {
        foreach (string path in Directory.EnumerateFiles(Folder, FileName + ".*.tmp"))
        {
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > AbandonedAfter)
                TryDelete(path);
        }
    }

    static readonly TimeSpan AbandonedAfter = TimeSpan.FromMinutes(10);

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"atlas cache: {path} cannot be removed ({e.Message})");
        }
    }

    static void WriteTo(ChecksumWriter w, byte[] key, AtlasImage image)
    {
        w.Put(Magic);
        w.PutInt(FormatVersion);
        w.Put(key);
        w.PutInt(image.Regions.Length);
        foreach (var r in image.Regions)
            PutRegion(w, r);
        PutRegion(w, image.White);
        w.PutInt(image.Pages.Length);
        foreach (var page in image.Pages)
        {
            w.PutInt(page.Width);
            w.PutInt(page.Height);
        }
        foreach (var page in image.Pages)
        {
            foreach (var level in page.Levels)
                w.Put(level);
        }
        w.PutChecksum();
    }

    static void PutRegion(ChecksumWriter w, in AtlasRegion r)
    {
        w.PutInt(r.Page);
        w.PutFloat(r.U0);
        w.PutFloat(r.V0);
        w.PutFloat(r.U1);
        w.PutFloat(r.V1);
        w.PutFloat(r.PixelsPerUnit);
        w.PutFloat(r.Trim.X0);
        w.PutFloat(r.Trim.Y0);
        w.PutFloat(r.Trim.X1);
        w.PutFloat(r.Trim.Y1);
        w.PutFloat(0f);
        w.PutLong(r.Trim.Hidden);
        w.Put([r.Opaque ? (byte)1 : (byte)0]);
    }

    /// <summary>Writes and keeps the checksum of everything written.</summary>
    sealed class ChecksumWriter(Stream stream)
    {
        readonly XxHash3 hash = new();
        readonly byte[] scratch = new byte[8];

        public void Put(ReadOnlySpan<byte> bytes)
        {
            hash.Append(bytes);
            stream.Write(bytes);
        }

        public void PutInt(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(scratch, value);
            Put(scratch.AsSpan(0, 4));
        }

        public void PutLong(ulong value)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(scratch, value);
            Put(scratch.AsSpan(0, 8));
        }

        public void PutFloat(float value)
        {
            BinaryPrimitives.WriteSingleLittleEndian(scratch, value);
            Put(scratch.AsSpan(0, 4));
        }

        public void PutChecksum()
        {
            BinaryPrimitives.WriteUInt64LittleEndian(scratch, hash.GetCurrentHashAsUInt64());
            stream.Write(scratch);
        }
    }

    /// <summary>Reads exact spans and keeps the checksum of everything read.</summary>
    sealed class ChecksumReader(Stream stream)
    {
        readonly XxHash3 hash = new();

        public ulong Checksum => hash.GetCurrentHashAsUInt64();

        public bool TryRead(Span<byte> into)
        {
            int done = 0;
            while (done < into.Length)
            {
                int n = stream.Read(into[done..]);
                if (n == 0)
                    return false;
                done += n;
            }
            hash.Append(into);
            return true;
        }

        public bool TryReadInt(out int value)
        {
            Span<byte> b = stackalloc byte[4];
            bool ok = TryRead(b);
            value = ok ? BinaryPrimitives.ReadInt32LittleEndian(b) : 0;
            return ok;
        }
    }
}
