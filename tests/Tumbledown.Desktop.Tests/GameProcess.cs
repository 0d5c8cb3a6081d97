using System.Diagnostics;

namespace Tumbledown.Desktop.Tests;

/// <summary>The built game as a real process: in a window on the display there is (else under xvfb-run), or headless.</summary>
static class GameProcess
{
    /// <summary>A guard against a hung game, not a measure of speed: a run takes a few seconds.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    /// <summary>Runs the game in a window until it exits.</summary>
    public static (int Exit, string Output) RunWindow(string workDir, params string[] args) => Wait(StartWindow(workDir, args));

    /// <summary>Runs <paramref name="dll"/> (a copy of the game) in a window until it exits.</summary>
    public static (int Exit, string Output) RunWindowOf(string dll, string workDir, params string[] args) => Wait(StartWindow(workDir, args, dll));

    /// <summary>Starts the game in a window and leaves it running; the caller ends it.</summary>
    public static Process StartWindow(string workDir, params string[] args) => StartWindow(workDir, args, null);

    static Process StartWindow(string workDir, string[] args, string? dll)
    {
        var start = new ProcessStartInfo { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (hasDisplay)
        {
            start.FileName = "dotnet";
        }
        else
        {
            string? xvfb = FindOnPath("xvfb-run");
            if (xvfb == null)
                Assert.Skip("no display (DISPLAY is not set) and no xvfb-run to make one: install Xvfb (apt-get install xvfb) to run the window test");
            start.FileName = xvfb;
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1920x1080x24");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(dll ?? RepoPaths.GameDll());
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>Runs a headless verb through the shell, so <paramref name="redirections"/> ("&gt;/dev/full", "2&gt;&amp;-") reach the game's own streams.</summary>
    public static (int Exit, string Output) RunShell(string redirections, params string[] args) => RunShellOf(RepoPaths.GameDll(), redirections, args);

    /// <summary>As <see cref="RunShell"/>, for <paramref name="dll"/> (a copy of the game).</summary>
    public static (int Exit, string Output) RunShellOf(string dll, string redirections, params string[] args)
    {
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"exec dotnet \"$@\" {redirections}");
        start.ArgumentList.Add("sh");
        start.ArgumentList.Add(dll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return Wait(Process.Start(start)!);
    }

    static (int Exit, string Output) Wait(Process process)
    {
        using (process)
        {
            var stdout = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var stderr = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            if (!process.WaitForExit(Patience))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"the game did not exit within {Patience.TotalMinutes} minutes");
            }
            return (process.ExitCode, stdout.Result + stderr.Result);
        }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
