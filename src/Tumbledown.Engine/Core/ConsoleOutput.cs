namespace Tumbledown.Engine.Core;

/// <summary>
/// Writes to the standard streams without ever throwing into the game: a full disk, a closed pipe
/// or a closed stream turns into a false, and the caller decides what that means.
/// </summary>
public static class ConsoleOutput
{
    /// <summary>Writes and flushes one line; false when the stream would not take it.</summary>
    public static bool TryWriteLine(TextWriter writer, string line)
    {
        ArgumentNullException.ThrowIfNull(writer);
        try
        {
            writer.WriteLine(line);
            writer.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>One line on <paramref name="errors"/>, else on <paramref name="output"/> when errors will not take it.</summary>
    public static void Complain(string line, TextWriter errors, TextWriter output)
    {
        if (!TryWriteLine(errors, line))
            TryWriteLine(output, line);
    }

    /// <summary>One line on standard error, else on standard output.</summary>
    public static void Complain(string line) => Complain(line, Console.Error, Console.Out);
}
