using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Storage;

/// <summary>
/// Claims a data folder for one running copy of the game. Two copies writing one settings file
/// would each write back the values they loaded, and the last one would undo the other's coins.
/// The claim is an exclusive lock on a file in the folder, which the system drops when the
/// process ends, however it ends, so a killed game never leaves a stale claim behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tumbledown.lock";

    readonly FileStream? file;

    DataFolderLock(FileStream? file) => this.file = file;

    /// <summary>
    /// The claim on <paramref name="folder"/>, or null when another running copy holds it. A folder
    /// that cannot hold the lock file (absent, read-only) cannot hold saved progress either, so it is
    /// not fought over: the claim is granted without a file and the log says why.
    /// </summary>
    public static DataFolderLock? TryAcquire(string? folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
            return new DataFolderLock(null);
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // Exclusive sharing takes an advisory lock on Unix and a sharing lock on Windows; both
            // refuse a second process and vanish with the first.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream);
        }
        catch (IOException) when (File.Exists(path) && IsHeldByAnother(path))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"data folder {folder} cannot hold the lock file {FileName} ({e.Message}); going on without it");
            return new DataFolderLock(null);
        }
    }

    /// <summary>True while this copy holds the folder through a real lock file.</summary>
    public bool IsHeld => file != null;

    /// <summary>A read-only open fails only while another process holds the exclusive claim.</summary>
    static bool IsHeldByAnother(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => file?.Dispose();
}
