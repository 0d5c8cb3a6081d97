/*
 * Runs the built game's batch simulation as a real child process, once with one job and once with
 * three, and compares the answers line by line. The requests go through a temporary file with a
 * unique name, which Dispose deletes.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Tumbledown.Desktop.Tests;

public sealed class SimulateBatchJobsTests : IDisposable
{
    readonly string file = Path.Combine(Path.GetTempPath(), "td-batch-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public void Dispose() => File.Delete(file);

    static string[] Batch(string path, int jobs)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { RepoPaths.GameDll(), "simulate", "--batch", path, "--jobs", jobs.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Errors are read in the background while output is read below. If both pipes were read in
        // turn, the child could block on a full error pipe while this side waited for output.
        var errors = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "the batch did not end");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {errors.Result}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The answer without its wall time, which no two runs share.</summary>
    static string Played(string json)
    {
        // What remains is compared as text, so field names, values and their order all have to
        // match.
        var fields = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json)!;
        fields.Remove("wallSeconds");
        return JsonSerializer.Serialize(fields);
    }

    [Fact]
    public void WorkerProcessesGiveTheAnswersOfOneProcessInInputOrder()
    {
        // The third request has a power of -1 and no vehicle, among four that name a vehicle.
        File.WriteAllLines(file,
        [
            """{"level":0,"vehicle":4,"seed":1}""",
            """{"level":2,"vehicle":-1,"seed":3}""",
            """{"level":0,"power":-1}""",
            """{"level":1,"vehicle":0,"power":0.5,"seed":2}""",
            """{"level":2,"vehicle":6,"seed":1}""",
        ]);
        var alone = Batch(file, 1);
        var spread = Batch(file, 3);
        // Without the count, two empty outputs would compare as equal.
        Assert.Equal(5, alone.Length);
        Assert.Equal(alone.Select(Played), spread.Select(Played));
        // Index 2 is the third answer, so the reported line number counts from 1 and must survive
        // the split among workers.
        Assert.Contains("\"line\":3", spread[2]);
    }
}
