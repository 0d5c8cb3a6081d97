using Tumbledown.Engine.Core;

namespace Tumbledown.Desktop;

public static class Program
{
    public const int ExitBadCommandLine = 2;
    public const int ExitFailed = 1;

    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine($"tumbledown: {error}");
            return ExitBadCommandLine;
        }
        WarmUpGameCode();
        if (options.Verb != null)
        {
            if (Verbs.TryRun(options.Verb, options.VerbArguments, out int code))
                return code;
            string known = string.Join(", ", Verbs.Names);
            Console.Error.WriteLine($"tumbledown: unknown verb \"{options.Verb}\"{(known.Length > 0 ? $" (known: {known})" : "")}");
            return ExitBadCommandLine;
        }
        try
        {
            using var game = new TumbledownGame(options);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e)
        {
            Log.Error($"the game stopped: {e}");
            Console.Error.WriteLine($"tumbledown: {e.Message}");
            return ExitFailed;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>The game's own assemblies, the physics library among them, ship as plain IL (see the project file).</summary>
    static void WarmUpGameCode() =>
        CodeWarmup.Start(
            typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly,
            typeof(Runtime).Assembly,
            typeof(Game.Gameplay.Simulation.GameBoot).Assembly,
            typeof(Program).Assembly);
}
