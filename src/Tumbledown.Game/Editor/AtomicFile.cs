using System.Text;

namespace Tumbledown.Game.Editor;

/// <summary>
/// Writes a file beside the old one and swaps it in, so a crash mid-write leaves the last good
/// file and a reader never sees half of one.
/// </summary>
public static class AtomicFile
{
    public static bool Write(string path, string text, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        string temp = path + ".saving";
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder)
                Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TryDelete(temp);
            error = $"{Path.GetFileName(path)} could not be saved: {e.Message}";
            return false;
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The next write overwrites a leftover.
        }
    }
}
