using System.Text.Json;
using Tumbledown.Engine.Content;

namespace Tumbledown.Engine.Tests.Content;

public sealed class JsonSyntaxErrorTests
{
    /// <summary>The place is counted from 1 as an editor shows it, and the parser's count from 0 no longer follows to contradict it.</summary>
    [Theory]
    [InlineData("{ \"a\": ", "not valid JSON (line 1, byte 8): ")]
    [InlineData("{ \"a\": 1,\n  \"b\": }", "not valid JSON (line 2, byte 8): ")]
    [InlineData("{\n\n  oops }", "not valid JSON (line 3, byte 3): ")]
    public void TheProblemNamesTheLineAndByteOnce(string text, string start)
    {
        var e = Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(text));

        string described = JsonSyntaxError.Describe(e);

        Assert.StartsWith(start, described, StringComparison.Ordinal);
        Assert.DoesNotContain("LineNumber", described, StringComparison.Ordinal);
        Assert.True(described.Length > start.Length, described);
    }
}
