namespace Tumbledown.Desktop.Failure;

/// <summary>
/// Why the game cannot be played this run: shown in the window instead of any scene (never the
/// sandbox), said once on standard error and in the log, and the exit code the process ends with
/// when the player closes the window.
/// </summary>
public sealed record StartFailure(string Title, string Detail, int ExitCode)
{
    public string OneLine => $"{Title}: {Detail}";
}
