namespace Tumbledown.Desktop;

/// <summary>
/// Headless verbs: "tumbledown VERB args…" runs without a window and prints its result on standard
/// output. The gameplay code adds its verbs here (simulate plays one game and prints its score as
/// JSON); none is built in yet, so every verb is unknown for now.
/// </summary>
public static class Verbs
{
    static readonly Dictionary<string, Func<IReadOnlyList<string>, int>> table = new(StringComparer.Ordinal)
    {
        ["simulate"] = Tumbledown.Game.Gameplay.Simulation.SimulateCommand.Run,
    };

    public static IEnumerable<string> Names => table.Keys;

    /// <summary>Adds a verb; <paramref name="run"/> receives the arguments after the verb and returns the exit code.</summary>
    public static void Register(string name, Func<IReadOnlyList<string>, int> run) => table[name] = run;

    /// <summary>Runs <paramref name="name"/>; false when there is no such verb.</summary>
    public static bool TryRun(string name, IReadOnlyList<string> args, out int exitCode)
    {
        exitCode = 0;
        if (!table.TryGetValue(name, out var run))
            return false;
        exitCode = run(args);
        return true;
    }
}
