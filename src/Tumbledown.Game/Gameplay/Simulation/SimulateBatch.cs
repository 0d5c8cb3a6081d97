using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Gameplay.Simulation;

/// <summary>
/// <c>simulate --batch FILE|- [--jobs N]</c>: one game set-up per input line, as a JSON object with
/// the single verb's fields (<c>level doll vehicle kit power seed props useKit pose stepsPerFrame
/// levelFile</c>), one line out per set-up in input order: the single verb's result, or
/// <c>{"line":N,"error":"…"}</c> for a line that cannot be played. Blank lines are skipped. Games play
/// one after another in warm code; with more than one job the lines go to worker processes of this
/// same executable (Aether keeps scratch state in statics, so one world per process), each taking
/// the next line as it finishes one.
/// </summary>
public static class SimulateBatch
{
    /// <summary>The hidden verb option a worker process is started with.</summary>
    public const string WorkerOption = "--batch-worker";

    public const int MaxJobs = 64;

    // Lines a worker holds at once: one playing, one waiting, so it never idles between lines.
    const int InFlightPerWorker = 2;

    static readonly Dictionary<string, string> Options = new(StringComparer.Ordinal)
    {
        ["level"] = "--level",
        ["doll"] = "--doll",
        ["vehicle"] = "--vehicle",
        ["kit"] = "--kit",
        ["power"] = "--power",
        ["seed"] = "--seed",
        ["pose"] = "--pose",
        ["stepsPerFrame"] = "--steps-per-frame",
        ["levelFile"] = "--level-file",
        ["props"] = "--props",
        ["useKit"] = "--use-kit",
    };

    /// <summary>True for the arguments of a batch (<c>--batch</c>) or of one of its workers.</summary>
    public static bool IsBatch(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return (args.Count > 0 && args[0] == WorkerOption) || args.Contains("--batch");
    }

    /// <summary>The single verb's arguments for one JSON line, then its request; false with the problem otherwise.</summary>
    public static bool TryRequest(string line, out SimulationRequest request, out string problem)
    {
        request = new SimulationRequest();
        var args = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return Fail(out problem, "a set-up is a JSON object");
            foreach (var field in doc.RootElement.EnumerateObject())
            {
                if (!Options.TryGetValue(field.Name, out string? option))
                    return Fail(out problem, $"unknown field \"{field.Name}\" (known: {string.Join(", ", Options.Keys)})");
                if (!AddArguments(option, field.Value, args, out problem))
                    return false;
            }
        }
        catch (JsonException e)
        {
            return Fail(out problem, $"not JSON: {e.Message}");
        }
        return SimulateCommand.TryParse(args, out request, out problem);
    }

    static bool AddArguments(string option, JsonElement value, List<string> args, out string problem)
    {
        problem = "";
        switch (option)
        {
            case "--level-file":
                if (value.ValueKind != JsonValueKind.String)
                    return Fail(out problem, "levelFile needs a string");
                args.Add(option);
                args.Add(value.GetString()!);
                return true;
            case "--props":
                if (value.ValueKind != JsonValueKind.Array || value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
                    return Fail(out problem, "props needs an array of numbers");
                args.Add(option);
                args.Add(string.Join(',', value.EnumerateArray().Select(e => e.GetRawText())));
                return true;
            case "--use-kit":
                if (value.ValueKind != JsonValueKind.Array || value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
                    return Fail(out problem, "useKit needs an array of seconds");
                foreach (var press in value.EnumerateArray())
                {
                    args.Add(option);
                    args.Add(press.GetRawText());
                }
                return true;
            default:
                if (value.ValueKind != JsonValueKind.Number)
                    return Fail(out problem, $"{option[2..]} needs a number");
                args.Add(option);
                args.Add(value.GetRawText());
                return true;
        }
    }

    /// <summary>The output line for input line <paramref name="lineNumber"/>: the game's result, or an error line.</summary>
    public static string Answer(int lineNumber, string line)
    {
        if (!TryRequest(line, out var request, out string problem))
            return ErrorLine(lineNumber, problem);
        try
        {
            var result = Simulator.Run(request, out string error);
            return result != null ? result.ToJson() : ErrorLine(lineNumber, error);
        }
        catch (ContentException e)
        {
            return ErrorLine(lineNumber, $"the game's files are damaged: {e.Message}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"simulate --batch: line {lineNumber} stopped the game", e);
            return ErrorLine(lineNumber, $"the game stopped: {e.Message}");
        }
    }

    public static string ErrorLine(int lineNumber, string error)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("line", lineNumber);
            w.WriteString("error", error);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Plays every line of <paramref name="input"/> in this process; false when the output would not take a line.</summary>
    public static bool RunHere(TextReader input, TextWriter output)
    {
        int number = 0;
        for (string? line = input.ReadLine(); line != null; line = input.ReadLine())
        {
            number++;
            if (string.IsNullOrWhiteSpace(line))
                continue;
            if (!ConsoleOutput.TryWriteLine(output, Answer(number, line)))
                return false;
        }
        return true;
    }

    /// <summary>A worker: "N&lt;tab&gt;set-up" lines in, "N&lt;tab&gt;answer" lines out, until its input ends.</summary>
    public static int RunWorker(TextReader input, TextWriter output)
    {
        for (string? line = input.ReadLine(); line != null; line = input.ReadLine())
        {
            int tab = line.IndexOf('\t', StringComparison.Ordinal);
            if (tab < 0 || !int.TryParse(line.AsSpan(0, tab), NumberStyles.None, CultureInfo.InvariantCulture, out int number))
                continue;
            if (!ConsoleOutput.TryWriteLine(output, $"{number}\t{Answer(number, line[(tab + 1)..])}"))
                return SimulateCommand.ExitCannotWrite;
        }
        return SimulateCommand.ExitOk;
    }

    /// <summary>How to start a worker: this same executable, with the worker option after the verb.</summary>
    public static ProcessStartInfo WorkerOfThisProcess()
    {
        string host = Environment.ProcessPath ?? throw new InvalidOperationException("the path of this executable is unknown");
        var start = new ProcessStartInfo(host);
        // Run through "dotnet game.dll", the game's own file comes first.
        if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        start.ArgumentList.Add("simulate");
        start.ArgumentList.Add(WorkerOption);
        // The game's code is compiled fully optimised at first call (see the project file); what
        // tiering adds is recompiling the hot framework methods on a background thread, which a
        // worker's short games never earn back: without it the same batch takes about a tenth less CPU.
        if (Environment.GetEnvironmentVariable(TieredCompilationVariable) == null)
            start.Environment[TieredCompilationVariable] = "0";
        return start;
    }

    const string TieredCompilationVariable = "DOTNET_TieredCompilation";

    /// <summary>
    /// Spreads the lines of <paramref name="input"/> over <paramref name="jobs"/> workers and writes
    /// their answers in input order as soon as the next one is in; false when the output would not
    /// take a line. A worker that stops answers its unfinished lines with error lines.
    /// </summary>
    public static bool RunSpread(TextReader input, TextWriter output, TextWriter errors, int jobs, ProcessStartInfo workerStart)
    {
        var answers = new BlockingCollection<(int Worker, int Number, string? Text)>();
        var workers = new List<Worker>();
        for (int w = 0; w < jobs; w++)
        {
            var worker = Worker.Start(w, workerStart, answers, errors);
            if (worker != null)
                workers.Add(worker);
        }
        if (workers.Count == 0)
        {
            ConsoleOutput.Complain("simulate --batch: no worker process could be started; playing here", errors, output);
            return RunHere(input, output);
        }

        var order = new Queue<int>();
        var done = new Dictionary<int, string>();
        int number = 0;
        bool inputEnded = false;
        bool SendNext(Worker worker)
        {
            while (!inputEnded)
            {
                string? line = input.ReadLine();
                if (line == null)
                {
                    inputEnded = true;
                    return false;
                }
                number++;
                if (string.IsNullOrWhiteSpace(line))
                    continue;
                order.Enqueue(number);
                if (!worker.Send(number, line))
                    done[number] = ErrorLine(number, "the worker process stopped before playing this line");
                return true;
            }
            return false;
        }
        foreach (var worker in workers)
        {
            for (int i = 0; i < InFlightPerWorker; i++)
                SendNext(worker);
        }
        bool ok = true;
        while (order.Count > 0)
        {
            while (order.Count > 0 && done.Remove(order.Peek(), out string? text))
            {
                order.Dequeue();
                ok &= ConsoleOutput.TryWriteLine(output, text);
            }
            if (order.Count == 0 && inputEnded)
                break;
            if (order.Count == 0)
            {
                // Every sent line is out; what remains of the input goes to any live worker.
                var live = workers.Find(w => w.Alive);
                if (live == null || !SendNext(live))
                    break;
                continue;
            }
            var (from, answered, answer) = answers.Take();
            var sender = workers[from];
            if (answer == null)
            {
                // The worker is gone: what it held will not come back.
                foreach (int lost in sender.Stop())
                    done[lost] = ErrorLine(lost, "the worker process stopped while playing this line");
                if (workers.TrueForAll(w => !w.Alive))
                {
                    // Nobody left to play the rest.
                    while (!inputEnded && input.ReadLine() is { } line)
                    {
                        number++;
                        if (!string.IsNullOrWhiteSpace(line))
                        {
                            order.Enqueue(number);
                            done[number] = ErrorLine(number, "no worker process left to play this line");
                        }
                    }
                    inputEnded = true;
                }
                continue;
            }
            sender.Answered(answered);
            done[answered] = answer;
            SendNext(sender);
        }
        foreach (var worker in workers)
            worker.Finish();
        return ok;
    }

    static bool Fail(out string problem, string reason)
    {
        problem = reason;
        return false;
    }

    /// <summary>One worker process and the lines it holds.</summary>
    sealed class Worker
    {
        readonly Process process;
        readonly HashSet<int> held = new();

        Worker(Process process) => this.process = process;

        public bool Alive { get; private set; } = true;

        public static Worker? Start(int index, ProcessStartInfo template, BlockingCollection<(int, int, string?)> answers, TextWriter errors)
        {
            var start = new ProcessStartInfo(template.FileName)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                StandardOutputEncoding = Encoding.UTF8,
            };
            foreach (string a in template.ArgumentList)
                start.ArgumentList.Add(a);
            foreach (var (name, value) in template.Environment)
                start.Environment[name] = value;
            Process? process;
            try
            {
                process = Process.Start(start);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                ConsoleOutput.TryWriteLine(errors, $"simulate --batch: worker {index + 1} could not be started: {e.Message}");
                return null;
            }
            if (process == null)
                return null;
            var worker = new Worker(process);
            process.StandardInput.AutoFlush = true;
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null)
                {
                    lock (errors)
                        ConsoleOutput.TryWriteLine(errors, e.Data);
                }
            };
            process.BeginErrorReadLine();
            var reader = new Thread(() => worker.ReadAnswers(index, answers)) { IsBackground = true, Name = $"batch worker {index + 1}" };
            reader.Start();
            return worker;
        }

        void ReadAnswers(int index, BlockingCollection<(int, int, string?)> answers)
        {
            try
            {
                for (string? line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
                {
                    int tab = line.IndexOf('\t', StringComparison.Ordinal);
                    if (tab > 0 && int.TryParse(line.AsSpan(0, tab), NumberStyles.None, CultureInfo.InvariantCulture, out int number))
                        answers.Add((index, number, line[(tab + 1)..]));
                }
            }
            catch (IOException)
            {
                // A broken pipe ends the worker like its exit does.
            }
            answers.Add((index, -1, null));
        }

        public bool Send(int number, string line)
        {
            if (!Alive)
                return false;
            try
            {
                process.StandardInput.WriteLine($"{number}\t{line}");
                held.Add(number);
                return true;
            }
            catch (IOException)
            {
                return false;
            }
        }

        public void Answered(int number) => held.Remove(number);

        public IEnumerable<int> Stop()
        {
            Alive = false;
            var lost = held.ToArray();
            held.Clear();
            return lost;
        }

        public void Finish()
        {
            try
            {
                process.StandardInput.Close();
                if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
                    process.Kill();
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
                // Gone already.
            }
            process.Dispose();
        }
    }
}
