using System.Diagnostics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;

namespace Tumbledown.Engine.Tests.Storage;

/// <summary>
/// A real settings file the game may read but not write: its progress is still what the player sees,
/// play goes on in memory, the file is left as it was, and the log says once that nothing is saved.
/// </summary>
public sealed class ReadOnlyStoreTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly List<string> locked = new();

    public void Dispose()
    {
        foreach (string path in locked)
            Unlock(path);
        folder.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStoreThatCannotBeWrittenIsReadAndKeptInMemory(bool wholeFolder)
    {
        using (var store = SqliteSettingsStore.Open(folder.Path))
        {
            Assert.IsType<SqliteSettingsStore>(store);
            store.SetInt("Coin", 1234);
            store.SetString("ShopItemOwned", "LEVEL0-DOLL0-VEHICLE4");
            store.SetFloat("TimeShowAds", 2.5f);
        }
        string file = folder.File(SqliteSettingsStore.FileName);
        byte[] before = File.ReadAllBytes(file);
        Lock(wholeFolder ? folder.Path : file);

        using var log = Log.Capture();
        using (var readOnly = SqliteSettingsStore.Open(folder.Path))
        {
            Assert.IsNotType<SqliteSettingsStore>(readOnly);
            Assert.Equal(1234, readOnly.GetInt("Coin"));
            Assert.Equal("LEVEL0-DOLL0-VEHICLE4", readOnly.GetString("ShopItemOwned"));
            Assert.Equal(2.5f, readOnly.GetFloat("TimeShowAds"));
            readOnly.SetInt("Coin", 1300);
            Assert.Equal(1300, readOnly.GetInt("Coin"));
        }
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("progress is not saved", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.DoesNotContain(folder.Names(), n => n.Contains("corrupt", StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes write access away. Root ignores permission bits, so there the file or folder is also
    /// made immutable, which binds root too; a system offering neither cannot run this test.
    /// </summary>
    void Lock(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("read-only here is made with Unix permissions");
            return;
        }
        locked.Add(path);
        bool isFolder = Directory.Exists(path);
        if (isFolder)
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        else
            File.SetUnixFileMode(path, UnixFileMode.UserRead);
        if (!CanWrite(path, isFolder))
            return;
        Run("chattr", "+i", path);
        if (CanWrite(path, isFolder))
            Assert.Skip($"{path} stays writable for this user (root without chattr +i): nothing here can make a file read-only");
    }

    static void Unlock(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        Run("chattr", "-i", path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    static bool CanWrite(string path, bool isFolder)
    {
        try
        {
            if (isFolder)
            {
                string probe = Path.Combine(path, "probe");
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            else
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Write);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static void Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args)
                start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            process?.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No such program: the caller checks the outcome.
        }
    }
}
