using System.Diagnostics;

namespace Tumbledown.Tests.Shared;

/// <summary>
/// Takes write access away from real files and folders for a test, and gives it back. Root ignores
/// permission bits, so there the path is also made immutable, which binds root too; a system
/// offering neither cannot run such a test and the test is skipped with the reason.
/// </summary>
internal sealed class ReadOnlyFiles : IDisposable
{
    readonly List<string> locked = new();

    public void Lock(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("read-only here is made with Unix permissions");
            return;
        }
        locked.Add(path);
        bool isFolder = Directory.Exists(path);
        File.SetUnixFileMode(path, isFolder ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead);
        if (!CanWrite(path, isFolder))
            return;
        Run("chattr", "+i", path);
        if (CanWrite(path, isFolder))
            Assert.Skip($"{path} stays writable for this user (root without chattr +i): nothing here can make a file read-only");
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows())
            return;
        foreach (string path in locked)
        {
            Run("chattr", "-i", path);
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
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
