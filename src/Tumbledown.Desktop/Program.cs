using Tumbledown.Desktop.Failure;
using Tumbledown.Desktop.Platform;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Desktop;

public static class Program
{
    public const int ExitBadCommandLine = 2;
    public const int ExitFailed = 1;

    /// <summary>A scene or template the game needs did not load; the window said which and where.</summary>
    public const int ExitContentBroken = SimulateCommand.ExitContentBroken;

    /// <summary>Another running copy owns the data folder.</summary>
    public const int ExitDataFolderInUse = 6;

    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out string error))
        {
            ConsoleOutput.Complain($"tumbledown: {error}");
            return ExitBadCommandLine;
        }
        // A batch plays its games on code the JIT compiles at first call (fully optimised, see the
        // project file): for the few hundred methods a game runs, that costs a fraction of compiling
        // every method ahead, and the games after the first run on it; the process that spreads a
        // batch over workers plays nothing at all.
        if (!(options.Verb == "simulate" && SimulateBatch.IsBatch(options.VerbArguments)))
            WarmUpGameCode();
        Game.Mods.ModSet.PictureCheck = Rendering.SvgLimits.CheckQuietly;
        string? pictureData = null;
        if (options.Verb == "simulate" && options.VerbArguments.Contains("--gif"))
        {
            // Drawing needs the window's graphics device: the picture is made by a window of its own,
            // with a data folder of its own so the player's settings and replays are left alone.
            pictureData = Directory.CreateTempSubdirectory("tumbledown-picture-").FullName;
            if (!CommandLine.TryParse([.. options.VerbArguments, "--data-dir", pictureData], out options, out error))
            {
                ConsoleOutput.Complain($"simulate: {error}");
                return ExitBadCommandLine;
            }
            if (options.Replay == null)
            {
                ConsoleOutput.Complain("simulate: --gif makes a picture of a --replay FILE");
                return ExitBadCommandLine;
            }
        }
        if (options.Verb != null)
        {
            if (Verbs.TryRun(options.Verb, options.VerbArguments, out int code))
                return code;
            string known = string.Join(", ", Verbs.Names);
            ConsoleOutput.Complain($"tumbledown: unknown verb \"{options.Verb}\"{(known.Length > 0 ? $" (known: {known})" : "")}");
            return ExitBadCommandLine;
        }
        if (LaunchCheck.Problem(options) is string launchProblem)
        {
            ConsoleOutput.Complain($"tumbledown: {launchProblem}");
            return ExitBadCommandLine;
        }
        string? dataFolder = SettingsFolder.Choose(options.DataDir);
        using var folderLock = DataFolderLock.TryAcquire(dataFolder);
        StartFailure? failure = null;
        if (folderLock == null)
        {
            failure = new StartFailure("Tumbledown is already running",
                $"Another copy is using the data folder {dataFolder}; close it first, or start this one with --data-dir and another folder",
                ExitDataFolderInUse);
            ConsoleOutput.Complain($"tumbledown: {failure.OneLine}");
        }
        SoftwareRasteriser.CapThreads();
        try
        {
            using var game = new TumbledownGame(options, failure);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e)
        {
            Log.Error($"the game stopped: {e}");
            ConsoleOutput.Complain($"tumbledown: {e.Message}");
            return ExitFailed;
        }
        finally
        {
            Log.CloseFile();
            if (pictureData != null)
                TryDelete(pictureData);
        }
    }

    static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleOutput.Complain($"tumbledown: the folder {folder} is left behind: {e.Message}");
        }
    }

    /// <summary>The game's own assemblies, the physics library among them, ship as plain IL (see the project file).</summary>
    static void WarmUpGameCode() =>
        CodeWarmup.Start(
            typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly,
            typeof(Runtime).Assembly,
            typeof(GameBoot).Assembly,
            typeof(Program).Assembly);
}
