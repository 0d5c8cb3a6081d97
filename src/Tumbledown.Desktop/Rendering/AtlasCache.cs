using System.Buffers.Binary;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Tumbledown.Engine.Core;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// The rasterised atlas with its mip chain, kept in one file of the user's cache folder so later
/// starts skip rasterising. The file carries the key it was made for (a hash of every sprite
/// source and of the rasteriser's settings) and checksums of its head and of every page (see
/// <see cref="AtlasLayout"/>); a file that is stale, cut short, damaged or not ours is reported,
/// ignored and written anew.
/// </summary>
public sealed class AtlasCache
{
    public const string FileName = "atlas.bin";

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
        hash.AppendData(Encoding.UTF8.GetBytes($"{AtlasLayout.FormatVersion}\n{settings}\n"));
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

    /// <summary>
    /// The atlas stored for <paramref name="key"/>, open for its pages to be read (and checked) when
    /// needed; null with the reason in <paramref name="why"/> when there is none, or it is stale,
    /// of the wrong length or its head is damaged.
    /// </summary>
    public AtlasFile? TryOpen(byte[] key, out string why, int expectedRegions = -1) =>
        AtlasFile.Open(FilePath, key, expectedRegions, out why);

    /// <summary>The atlas stored for <paramref name="key"/> read whole into memory, or null with the reason in <paramref name="why"/>.</summary>
    public AtlasImage? TryRead(byte[] key, out string why)
    {
        using var file = TryOpen(key, out why);
        return file?.ReadImage(out why);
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
                WriteTo(file, key, image);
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

    /// <summary>Removes the cache file (one found damaged), so the next start rasterises anew.</summary>
    public void Forget() => TryDelete(FilePath);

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

    static void WriteTo(Stream file, byte[] key, AtlasImage image)
    {
        file.Write(AtlasLayout.Of(image).Encode(key));
        foreach (var page in image.Pages)
        {
            foreach (var level in page.Levels)
                file.Write(level);
        }
    }
}
