/*
 * Starts a separate writer process on a temporary folder, reads the round numbers it prints, kills
 * it after a given count, then opens the settings file in this process and checks what the dead
 * writer left there. The list of reported rounds ties the two halves together: RunWriterAndKill
 * returns it only once the process is gone, and the test then looks up the values of each round in
 * it. A printed number is taken as the writer's word that the round is already in the file.
 */
using System.Diagnostics;
using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.StoreWriter;

namespace Tumbledown.Engine.Tests.Storage;

/// <summary>
/// A writer process killed without warning (SIGKILL on Unix, TerminateProcess on Windows) in the
/// middle of its writes must leave a file that opens, with every write it had finished in it.
/// </summary>
public sealed class KilledWriterTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(150)]
    [InlineData(600)]
    public void EveryWriteReportedBeforeTheKillIsInTheFile(int roundsBeforeKill)
    {
        var reported = RunWriterAndKill(roundsBeforeKill);
        Assert.True(reported.Count >= roundsBeforeKill, $"the writer reported {reported.Count} rounds");

        // Capture starts before the reopen so that errors logged while opening are seen. The type
        // check matters because Open can also hand back a store that lives in memory only.
        using var log = Log.Capture();
        using var reopened = Assert.IsType<SqliteSettingsStore>(SqliteSettingsStore.Open(folder.Path));

        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(folder.Names(), n => n.Contains("corrupt", StringComparison.Ordinal));
        // Round 6, for example, must have left 6 under "int6" and 1.5 under "float6". The defaults
        // given to the reads are never valid values, so a lost write cannot pass.
        foreach (int i in reported)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(i, reopened.GetInt("int" + n, -1));
            Assert.Equal(i * 0.25f, reopened.GetFloat("float" + n, -1f));
            Assert.Equal(StoreWriterValues.Text(i), reopened.GetString("text" + n, "absent"));
        }
        // The kill may land after a round's writes and before its line, never before a reported round.
        Assert.InRange(reopened.GetInt("last", -1), reported[^1], reported[^1] + 1);
    }

    List<int> RunWriterAndKill(int roundsBeforeKill)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tumbledown.StoreWriter.dll"));
        start.ArgumentList.Add(folder.Path);

        var reported = new List<int>();
        using var writer = Process.Start(start)!;
        try
        {
            while (reported.Count < roundsBeforeKill)
            {
                // Blocks until the writer prints a line; null means its output has closed, so it
                // ended before the kill.
                string? line = writer.StandardOutput.ReadLine();
                if (line == null)
                    Assert.Fail($"the writer stopped by itself: {writer.StandardError.ReadToEnd()}");
                reported.Add(int.Parse(line, CultureInfo.InvariantCulture));
            }
            writer.Kill();
            // The process must be gone before the file is reopened and before ExitCode can be
            // read.
            writer.WaitForExit();
            // Rounds printed between the last read and the kill are reported too.
            while (writer.StandardOutput.ReadLine() is { } line)
                reported.Add(int.Parse(line, CultureInfo.InvariantCulture));
        }
        finally
        {
            // Reached with a live process when an assertion or a parse above threw; without this
            // the writer would outlive the test.
            if (!writer.HasExited)
                writer.Kill();
        }
        // On Unix .NET reports death by a signal as 128 plus its number, so 137 shows that SIGKILL
        // ended the writer, not a normal exit.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(128 + 9, writer.ExitCode);
        return reported;
    }

    static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
