namespace Tumbledown.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Message);

/// <summary>
/// The diagnostic log. Lines go to standard error (standard output belongs to the
/// headless verbs, which print JSON there) and, once the host opens it, to a file.
/// Tests capture the lines logged on their own thread.
/// </summary>
public static class Log
{
    static readonly object fileLock = new();
    static StreamWriter? file;
    static volatile bool consoleBroken;
    [ThreadStatic] static List<LogLine>? captured;

    /// <summary>When false, lines reach only the file and the captures (tests, simulate).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(string message, Exception error) => Write(LogLevel.Error, $"{message}: {error.GetType().Name}: {error.Message}");

    public static void Write(LogLevel level, string message)
    {
        captured?.Add(new LogLine(level, message));
        string line = $"{DateTime.Now:HH:mm:ss.fff} {Label(level)} {message}";
        // A log that cannot be written is given up on, never thrown into the game that logged.
        if (WriteToConsole && !consoleBroken && !ConsoleOutput.TryWriteLine(Console.Error, line))
            consoleBroken = true;
        lock (fileLock)
        {
            if (file == null)
                return;
            try
            {
                file.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                var broken = file;
                file = null;
                try
                {
                    broken.Dispose();
                }
                catch (IOException)
                {
                    // Its last lines are lost with the disk that refused them.
                }
            }
        }
    }

    /// <summary>Opens (or replaces) the log file; failure to open it is itself logged and ignored.</summary>
    public static void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var writer = new StreamWriter(path, append: false) { AutoFlush = true };
            lock (fileLock)
            {
                file?.Dispose();
                file = writer;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error($"log file {path} could not be opened", e);
        }
    }

    public static void CloseFile()
    {
        lock (fileLock)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>Collects every line logged on this thread until the capture is disposed.</summary>
    public static LogCapture Capture() => new();

    static string Label(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    public sealed class LogCapture : IDisposable
    {
        readonly List<LogLine>? outer;

        internal LogCapture()
        {
            outer = captured;
            captured = Lines;
        }

        public List<LogLine> Lines { get; } = new();

        public bool Contains(LogLevel level, string fragment) =>
            Lines.Exists(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

        public void Dispose()
        {
            if (outer != null)
                outer.AddRange(Lines);
            captured = outer;
        }
    }
}
