using System.Text.Json;

namespace Tumbledown.Engine.Content;

/// <summary>A document that is not JSON, said the way a person editing it reads it.</summary>
public static class JsonSyntaxError
{
    /// <summary>
    /// "not valid JSON (line 3, byte 7): …" with the line and byte counted from 1, as an editor
    /// counts them; the parser's own message ends with its count from 0, which would contradict them.
    /// </summary>
    public static string Describe(JsonException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        string message = e.Message;
        int position = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (position >= 0)
            message = message[..position];
        return $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {message}";
    }
}
