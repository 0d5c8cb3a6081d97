using System.Buffers.Binary;
using System.IO.Hashing;
using Microsoft.Win32.SafeHandles;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// An atlas cache file made for this catalogue, of the right length and with a sound head: its
/// layout in memory, its pages read from it when a screen first needs them, each checked against
/// its checksum before it is used. The file stays open, so a newer one moved over it (another
/// build of the game) leaves this one's pages as they were.
/// </summary>
public sealed class AtlasFile : IDisposable
{
    // Pixels travel from the file through this much memory at a time.
    const int StripBytes = 1 << 20;

    readonly SafeFileHandle handle;
    readonly long[] offsets;
    readonly ulong[] checksums;
    readonly byte[] strip;
    readonly bool[] damaged;

    AtlasFile(SafeFileHandle handle, AtlasLayout layout, long pixelsAt)
    {
        this.handle = handle;
        Regions = layout.Regions;
        White = layout.White;
        Pages = layout.Sizes;
        checksums = layout.Checksums;
        offsets = new long[Pages.Length];
        damaged = new bool[Pages.Length];
        long largestRow = 0;
        for (int p = 0; p < Pages.Length; p++)
        {
            offsets[p] = pixelsAt;
            pixelsAt += AtlasLayout.PageBytes(Pages[p].Width, Pages[p].Height);
            largestRow = Math.Max(largestRow, Pages[p].Width * 4L);
        }
        strip = new byte[Math.Max(StripBytes, largestRow)];
    }

    public AtlasRegion[] Regions { get; }

    public AtlasRegion White { get; }

    public (int Width, int Height)[] Pages { get; }

    /// <summary>
    /// The file at <paramref name="path"/> when it holds an atlas for <paramref name="key"/> with a
    /// sound head and every page's bytes, else null with the reason in <paramref name="why"/>. The
    /// pages themselves are checked as they are read, or all at once by <see cref="CheckPages"/>.
    /// </summary>
    internal static AtlasFile? Open(string path, byte[] key, int expectedRegions, out string why)
    {
        SafeFileHandle? handle = null;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var layout = AtlasLayout.Read(handle, key, expectedRegions, out long pixelsAt, out why);
            if (layout == null)
                return Closed(handle);
            if (RandomAccess.GetLength(handle) - pixelsAt != layout.PixelBytes)
                return Closed(handle, out why, "the cached atlas is cut short or overlong");
            return new AtlasFile(handle, layout, pixelsAt);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            why = "no cached atlas yet";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"the cached atlas cannot be read ({e.Message})";
        }
        return Closed(handle);
    }

    static AtlasFile? Closed(SafeFileHandle? handle)
    {
        handle?.Dispose();
        return null;
    }

    static AtlasFile? Closed(SafeFileHandle handle, out string why, string reason)
    {
        why = reason;
        return Closed(handle);
    }

    /// <summary>
    /// Reads and checks every page (from any thread, beside the drawing); a page that fails is
    /// never handed out afterwards. Null when all are sound, else the first page's problem.
    /// </summary>
    public string? CheckPages()
    {
        var own = new byte[strip.Length];
        string? first = null;
        for (int p = 0; p < Pages.Length; p++)
        {
            if (!ReadPage(p, null, own, out string why))
            {
                Volatile.Write(ref damaged[p], true);
                first ??= why;
            }
        }
        return first;
    }

    /// <summary>
    /// Passes every level of <paramref name="page"/>, largest first, to <paramref name="rows"/> a
    /// strip at a time (level, first row, row count, tightly packed RGBA at the start of the array)
    /// and checks the page against its checksum. False with the reason when the file no longer
    /// holds what it was written with: what <paramref name="rows"/> received must then not be used.
    /// </summary>
    public bool ReadPage(int page, Action<int, int, int, byte[]>? rows, out string why) => ReadPage(page, rows, strip, out why);

    bool ReadPage(int page, Action<int, int, int, byte[]>? rows, byte[] strip, out string why)
    {
        if (Volatile.Read(ref damaged[page]))
            return Fail(out why, $"the cached atlas is damaged (page {page})");
        var (w, h) = Pages[page];
        var hash = new XxHash3();
        long at = offsets[page];
        try
        {
            for (int l = 0; l < MipChain.LevelCount(w, h); l++)
            {
                int lw = Math.Max(1, w >> l), lh = Math.Max(1, h >> l);
                int rowsPerStrip = strip.Length / (lw * 4);
                for (int y = 0; y < lh; y += rowsPerStrip)
                {
                    int count = Math.Min(rowsPerStrip, lh - y);
                    var span = strip.AsSpan(0, count * lw * 4);
                    if (!ReadExactly(handle, at, span))
                        return Fail(out why, $"the cached atlas is cut short (page {page})");
                    at += span.Length;
                    hash.Append(span);
                    rows?.Invoke(l, y, count, strip);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(out why, $"the cached atlas cannot be read ({e.Message})");
        }
        if (hash.GetCurrentHashAsUInt64() != checksums[page])
            return Fail(out why, $"the cached atlas is damaged (page {page})");
        why = "";
        return true;
    }

    /// <summary>The whole atlas in memory, or null with the reason when a page proves bad.</summary>
    public AtlasImage? ReadImage(out string why)
    {
        var pages = new AtlasPage[Pages.Length];
        for (int p = 0; p < pages.Length; p++)
        {
            var (w, h) = Pages[p];
            var levels = new byte[MipChain.LevelCount(w, h)][];
            for (int l = 0; l < levels.Length; l++)
                levels[l] = new byte[Math.Max(1, w >> l) * Math.Max(1, h >> l) * 4];
            if (!ReadPage(p, (level, y, count, pixels) =>
            {
                int rowBytes = Math.Max(1, w >> level) * 4;
                pixels.AsSpan(0, count * rowBytes).CopyTo(levels[level].AsSpan(y * rowBytes));
            }, out why))
                return null;
            pages[p] = new AtlasPage(w, h, levels);
        }
        why = "";
        return new AtlasImage(Regions, White, pages);
    }

    internal static bool ReadExactly(SafeFileHandle handle, long at, Span<byte> into)
    {
        int done = 0;
        while (done < into.Length)
        {
            int n = RandomAccess.Read(handle, into[done..], at + done);
            if (n == 0)
                return false;
            done += n;
        }
        return true;
    }

    static bool Fail(out string why, string reason)
    {
        why = reason;
        return false;
    }

    public void Dispose() => handle.Dispose();
}
