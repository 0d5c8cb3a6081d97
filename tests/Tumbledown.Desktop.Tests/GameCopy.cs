namespace Tumbledown.Desktop.Tests;

/// <summary>
/// The built game in a folder of its own with its own copy of the assets, so a test may break one
/// file without touching the build. The large native runtimes are linked, not copied.
/// </summary>
sealed class GameCopy : IDisposable
{
    public GameCopy()
    {
        if (OperatingSystem.IsWindows())
            Assert.Skip("the copy links the native runtimes with a symbolic link");
        Folder = Path.Combine(Path.GetTempPath(), $"tumbledown-copy-{Guid.NewGuid():N}");
        string built = Path.GetDirectoryName(RepoPaths.GameDll())!;
        Directory.CreateDirectory(Folder);
        foreach (string entry in Directory.EnumerateFileSystemEntries(built))
        {
            string name = Path.GetFileName(entry);
            string target = Path.Combine(Folder, name);
            if (name == "runtimes")
                Directory.CreateSymbolicLink(target, entry);
            else if (Directory.Exists(entry))
                CopyFolder(entry, target);
            else
                File.Copy(entry, target);
        }
    }

    public string Folder { get; }

    public string Dll => Path.Combine(Folder, "Tumbledown.dll");

    public string Asset(string relative) => Path.Combine(Folder, "assets", relative);

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string folder in Directory.EnumerateDirectories(from))
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
