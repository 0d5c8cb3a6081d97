namespace Tumbledown.Desktop.Tests;

/// <summary>A verb whose standard streams are full or closed ends with a clear code, never an unhandled exception.</summary>
public class ConsoleWriteTests
{
    public static TheoryData<string, string[], int, string> Cases => new()
    {
        // The result cannot be written: 5, and the reason on standard error.
        { ">/dev/full", ["simulate", "--level", "0", "--power", "0"], 5, "could not be written" },
        { ">&-", ["simulate", "--level", "0", "--power", "0"], 5, "could not be written" },
        { ">&- 2>&-", ["simulate", "--level", "0", "--power", "0"], 5, "" },
        { ">/dev/full 2>/dev/full", ["simulate", "--level", "0", "--power", "0"], 5, "" },
        // Without standard error the log is quiet and the result still arrives.
        { "2>&-", ["simulate", "--level", "0", "--power", "0"], 0, "\"totalScore\"" },
        // A bad argument says so on standard output when standard error is closed.
        { "2>&-", ["simulate", "--level", "x"], 2, "--level needs a number" },
        { "2>&-", ["--frames", "0"], 2, "--frames needs a count" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFullOrClosedStreamEndsWithAClearCode(string redirections, string[] args, int exit, string said)
    {
        var (code, output) = GameProcess.RunShell(redirections, args);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        Assert.True(code == exit, $"exit {code}, expected {exit}:\n{output}");
        Assert.Contains(said, output, StringComparison.Ordinal);
    }
}
