using System.Globalization;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Mods;

namespace Tumbledown.Game.Gameplay.Simulation;

/// <summary>
/// The "simulate" verb: <c>simulate --level L --doll D --vehicle V --kit K --power P --seed S
/// --props 3,-1,0 --use-kit T --eject T --pose N --level-file PATH --mods FOLDER --record FILE</c> (a doll or vehicle of a mod may be named by its own id, "mod/item") (the presses repeatable) plays one game and prints its result as one JSON object on standard output; the log goes to
/// standard error. A bad argument is one line on standard error and exit code 2. <c>--record</c> also
/// writes the game's replay; <c>simulate --replay FILE</c> plays a replay again, prints its result the
/// same way and exits 3 when it came to another result than the recorded one.
/// <c>simulate --batch FILE|- [--jobs N]</c> plays one set-up per line (see <see cref="SimulateBatch"/>).
/// </summary>
public static class SimulateCommand
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadArgument = 2;

    /// <summary>A replay played again came to another result than the one it recorded.</summary>
    public const int ExitReplayDiffers = 3;

    /// <summary>A document the game needs does not load; the message names it and the place inside it.</summary>
    public const int ExitContentBroken = 4;

    /// <summary>The game was played but its result could not be written to standard output.</summary>
    public const int ExitCannotWrite = 5;

    public static int Run(IReadOnlyList<string> args) => Run(args, Console.Out, Console.Error, Console.In);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, TextReader? input = null)
    {
        if (SimulateBatch.IsBatch(args))
        {
            return args[0] == SimulateBatch.WorkerOption
                ? SimulateBatch.RunWorker(input ?? TextReader.Null, output)
                : RunBatch(args, output, errors, input ?? TextReader.Null);
        }
        if (!TryParse(args, out var request, out string? record, out string? replay, out string problem))
        {
            ConsoleOutput.Complain($"simulate: {problem}", errors, output);
            return ExitBadArgument;
        }
        if (replay != null)
            return ReplayCommand.Run(replay, output, errors);
        int exit = Play((out string error, out bool badArgument) => Simulator.Run(request, out error, out badArgument), output, errors, out var result);
        if (exit != ExitOk || record == null)
            return exit;
        if (!ReplayFile.TryWrite(Replay.Of(result!), record, out string notWritten))
        {
            ConsoleOutput.Complain($"simulate: {notWritten}", errors, output);
            return ExitCannotWrite;
        }
        return ExitOk;
    }

    internal delegate SimulationResult? Game(out string error, out bool badArgument);

    /// <summary>Plays a game, prints its result; the exit code says how it went.</summary>
    internal static int Play(Game game, TextWriter output, TextWriter errors, out SimulationResult? result)
    {
        string error;
        bool badArgument;
        try
        {
            result = game(out error, out badArgument);
        }
        catch (ContentException e)
        {
            result = null;
            ConsoleOutput.Complain($"simulate: the game's files are damaged: {e.Message}", errors, output);
            return ExitContentBroken;
        }
        catch (Exception e)
        {
            result = null;
            Log.Error("simulate: the game stopped", e);
            ConsoleOutput.Complain($"simulate: the game stopped: {e.Message}", errors, output);
            return ExitFailed;
        }
        if (result == null)
        {
            ConsoleOutput.Complain($"simulate: {error}", errors, output);
            return badArgument ? ExitBadArgument : ExitFailed;
        }
        if (!ConsoleOutput.TryWriteLine(output, result.ToJson()))
        {
            ConsoleOutput.TryWriteLine(errors, "simulate: the result could not be written to standard output");
            return ExitCannotWrite;
        }
        return ExitOk;
    }

    static int RunBatch(IReadOnlyList<string> args, TextWriter output, TextWriter errors, TextReader input)
    {
        string? source = null;
        int jobs = 1;
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i];
            string? value = i + 1 < args.Count ? args[++i] : null;
            bool ok = option switch
            {
                "--batch" => (source = value) is { Length: > 0 },
                "--jobs" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out jobs) && jobs is >= 1 and <= SimulateBatch.MaxJobs,
                _ => false,
            };
            if (!ok)
            {
                ConsoleOutput.Complain(option is "--batch" or "--jobs"
                    ? $"simulate: {option} needs {(option == "--batch" ? "a file or -" : $"a count from 1 to {SimulateBatch.MaxJobs}")}, not \"{value}\""
                    : $"simulate: --batch takes only --jobs beside it, not {option} (the set-ups' fields go in the lines)", errors, output);
                return ExitBadArgument;
            }
        }
        TextReader lines;
        try
        {
            lines = source == "-" ? input : File.OpenText(source!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ConsoleOutput.Complain($"simulate: --batch {source}: {e.Message}", errors, output);
            return ExitBadArgument;
        }
        using (source == "-" ? null : lines)
        {
            bool written = jobs == 1
                ? SimulateBatch.RunHere(lines, output)
                : SimulateBatch.RunSpread(lines, output, errors, jobs, SimulateBatch.WorkerOfThisProcess());
            return written ? ExitOk : ExitCannotWrite;
        }
    }

    /// <summary>Reads the options of one set-up; unknown options, missing or malformed values, a power outside [0, 1] and replay files are problems.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out SimulationRequest request, out string problem)
    {
        if (!TryParse(args, out request, out string? record, out string? replay, out problem))
            return false;
        if (record == null && replay == null)
            return true;
        problem = $"{(record != null ? "--record" : "--replay")} is for a single game, not a set-up among others";
        return false;
    }

    /// <summary>The options, and the files to record the game into or to replay a game from (a replay takes no set-up of its own).</summary>
    public static bool TryParse(IReadOnlyList<string> args, out SimulationRequest request, out string? record, out string? replay, out string problem)
    {
        request = new SimulationRequest();
        record = replay = null;
        problem = "";
        string? setupOption = null;
        int level = 0, doll = 0, vehicle = -1, kit = -1, seed = 0, steps = 1, pose = 0;
        string? levelFile = null, mods = null;
        float power = 1f;
        var props = new List<int>();
        var presses = new List<float>();
        var ejects = new List<float>();
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i];
            string? value = null;
            int eq = option.IndexOf('=', StringComparison.Ordinal);
            if (option.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                value = option[(eq + 1)..];
                option = option[..eq];
            }
            else if (i + 1 < args.Count)
            {
                value = args[++i];
            }
            if (value == null)
            {
                problem = $"{option} needs a value";
                return false;
            }
            if (option is not ("--replay" or "--record"))
                setupOption ??= option;
            bool ok = option switch
            {
                "--record" => (record = value).Length > 0,
                "--replay" => (replay = value).Length > 0,
                "--eject" => Seconds(value, ejects),
                "--level" => Int(value, out level),
                "--doll" => Item(value, ModKind.Doll, out doll),
                "--vehicle" => Item(value, ModKind.Vehicle, out vehicle),
                "--mods" => (mods = value).Length > 0,
                "--kit" => Int(value, out kit),
                "--seed" => Int(value, out seed),
                "--steps-per-frame" => Int(value, out steps),
                "--pose" => Int(value, out pose) && pose >= 0,
                "--level-file" => (levelFile = value).Length > 0,
                "--props" => IntList(value, props),
                "--use-kit" => Seconds(value, presses),
                "--power" => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out power) && float.IsFinite(power),
                _ => Unknown(option, out problem),
            };
            if (!ok)
            {
                if (problem.Length == 0)
                    problem = $"{option} needs a number, not \"{value}\"";
                return false;
            }
        }
        if (replay != null && (setupOption != null || record != null))
        {
            problem = $"--replay plays the set-up and inputs in its file; {setupOption ?? "--record"} cannot be given with it";
            return false;
        }
        if (record != null && levelFile != null)
        {
            problem = "--record keeps a catalogue level's id; a game on a --level-file is not recorded";
            return false;
        }
        if (record != null && mods != null)
        {
            problem = "--record keeps the game's own catalogue; a game with --mods is not recorded";
            return false;
        }
        if (!(power >= 0f && power <= 1f))
        {
            problem = $"power {power.ToString(CultureInfo.InvariantCulture)} is outside [0, 1]";
            return false;
        }
        if (steps is < 1 or > 8)
        {
            problem = $"--steps-per-frame {steps} is outside 1 to 8";
            return false;
        }
        request = new SimulationRequest(level, doll, vehicle, kit, power, seed) { StepsPerFrame = steps, Props = props, UseKitAt = presses, EjectAt = ejects, Pose = pose, LevelFile = levelFile, ModsFolder = mods };
        return true;
    }

    /// <summary>A catalogue number, or a mod's own item id ("mod/item") turned into its number.</summary>
    static bool Item(string text, ModKind kind, out int value)
    {
        if (text.Contains('/', StringComparison.Ordinal))
        {
            value = ModItemId.Of(kind, text);
            return true;
        }
        return Int(text, out value);
    }

    static bool Int(string text, out int value) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>"3,-1,0": one id per placer; an empty list is refused.</summary>
    static bool IntList(string text, List<int> into)
    {
        into.Clear();
        foreach (string piece in text.Split(','))
        {
            if (!Int(piece.Trim(), out int id) || id < -1)
                return false;
            into.Add(id);
        }
        return into.Count > 0;
    }

    static bool Seconds(string text, List<float> into)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float t) || !float.IsFinite(t) || t < 0f)
            return false;
        into.Add(t);
        return true;
    }

    static bool Unknown(string option, out string problem)
    {
        problem = option.StartsWith("--", StringComparison.Ordinal) ? $"unknown option {option}" : $"unexpected argument \"{option}\"";
        return false;
    }
}
