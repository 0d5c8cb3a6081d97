/*
 * Checks that JsonReader.Parse answers with a node for good and broken text alike, and that
 * reading from it needs no null checks. At walks a short path through the indexers, so one table
 * can cover values, nesting and failed lookups. Broken text gives a missing document and a log
 * line, while a lookup that finds nothing gives the missing node, whose text is empty and whose
 * numbers are 0. The remaining tests cover depth, key order, arrays and chained lookups.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage.Json;

namespace Tumbledown.Engine.Tests.Storage.Json;

public sealed class JsonReaderTests
{
    /// <summary>Walks "a/b/#2": names are members, "#n" is the n-th item of an array.</summary>
    static JsonNode At(JsonNode node, string path)
    {
        // Splitting an empty string yields one empty step, which would look up a member with an
        // empty name instead of returning the document itself.
        if (path.Length == 0)
            return node;
        // A step such as "#-1" reaches the indexer as -1, which lets the table test indexes below
        // zero. Names that contain a slash or start with "#" cannot be reached this way.
        foreach (var step in path.Split('/'))
            node = step.StartsWith('#') ? node[int.Parse(step[1..])] : node[step];
        return node;
    }

    /// <summary>
    /// Each row reads one node in three ways. The text keeps the spelling of the source, so 1e3
    /// stays "1e3" and " 45.5 " keeps its spaces, while the number readings ignore them. Member
    /// names are matched by exact case.
    /// </summary>
    [Theory]
    // The remote ad configuration.
    [InlineData("""{"onopen": 1, "timeshow": 30}""", "onopen", "1", 1, 1f)]
    [InlineData("""{"onopen": 1, "timeshow": 30}""", "timeshow", "30", 30, 30f)]
    [InlineData("""{"onopen": 1, "timeshow": 30.5}""", "timeshow", "30.5", 30, 30.5f)]
    [InlineData("""{"onopen": 1}""", "timeshow", "", 0, 0f)]
    [InlineData("""{"timeshow": -2.75}""", "timeshow", "-2.75", -2, -2.75f)]
    [InlineData("""{"timeshow": 1e3}""", "timeshow", "1e3", 1000, 1000f)]
    // Numbers sent as text still read as numbers.
    [InlineData("""{"onopen": "1", "timeshow": " 45.5 "}""", "onopen", "1", 1, 1f)]
    [InlineData("""{"onopen": "1", "timeshow": " 45.5 "}""", "timeshow", " 45.5 ", 45, 45.5f)]
    [InlineData("""{"onopen": "yes"}""", "onopen", "yes", 0, 0f)]
    // A language pack.
    [InlineData("""{"score": "得分", "best": "Best"}""", "score", "得分", 0, 0f)]
    [InlineData("""{"tip": "line\nbreak \"quoted\" \u00e9 \ud83e\ude82"}""", "tip", "line\nbreak \"quoted\" é 🪂", 0, 0f)]
    [InlineData("""{"Score": "a"}""", "score", "", 0, 0f)]
    // Nesting, arrays, and lookups past the end of them.
    [InlineData("""{"a": {"b": [10, 20, {"c": "deep"}]}}""", "a/b/#1", "20", 20, 20f)]
    [InlineData("""{"a": {"b": [10, 20, {"c": "deep"}]}}""", "a/b/#2/c", "deep", 0, 0f)]
    [InlineData("""{"a": {"b": [10, 20, {"c": "deep"}]}}""", "a/b/#3", "", 0, 0f)]
    [InlineData("""{"a": {"b": [10, 20, {"c": "deep"}]}}""", "a/b/#-1", "", 0, 0f)]
    [InlineData("""{"a": {"b": [10, 20, {"c": "deep"}]}}""", "a/x/y/#0/z", "", 0, 0f)]
    [InlineData("""{"a": [1, 2]}""", "a/b", "", 0, 0f)]
    [InlineData("""{"a": {"0": "key"}}""", "a/#0", "", 0, 0f)]
    [InlineData("""[5, "six"]""", "#1", "six", 0, 0f)]
    // Scalars and null.
    [InlineData("""{"v": true}""", "v", "true", 1, 1f)]
    [InlineData("""{"v": false}""", "v", "false", 0, 0f)]
    [InlineData("""{"v": null}""", "v", "", 0, 0f)]
    [InlineData("""{"v": {}}""", "v", "", 0, 0f)]
    [InlineData("42", "", "42", 42, 42f)]
    // Out of range for the kind asked for.
    [InlineData("""{"v": 3000000000}""", "v", "3000000000", 0, 3e9f)]
    [InlineData("""{"v": -2147483648}""", "v", "-2147483648", int.MinValue, -2147483648f)]
    [InlineData("""{"v": 1e39}""", "v", "1e39", 0, 0f)]
    // A repeated member: the last value wins.
    [InlineData("""{"v": 1, "v": 2}""", "v", "2", 2, 2f)]
    // What hand-edited files carry.
    [InlineData("\uFEFF{\"v\": 7}", "v", "7", 7, 7f)]
    [InlineData("{\n  // the interval\n  \"v\": 7,\n}", "v", "7", 7, 7f)]
    public void ValuesReadAsTextIntegerAndFloat(string json, string path, string text, int integer, float number)
    {
        var node = At(JsonReader.Parse(json), path);

        Assert.Equal(text, node.AsString);
        // Fractions are cut towards zero, 30.5 to 30 and -2.75 to -2. A value beyond the int
        // range, such as 3000000000, gives 0 and is not clamped.
        Assert.Equal(integer, node.AsInt);
        // 1e39 is beyond the largest float, about 3.4e38, and must read as 0, not infinity.
        Assert.Equal(number, node.AsFloat);
    }

    /// <summary>
    /// The rows cover no text at all, objects cut short, a web page in place of JSON, and an escape
    /// that is half of a surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("{")]
    [InlineData("""{"onopen": 1""")]
    [InlineData("""{"onopen": }""")]
    [InlineData("""{onopen: 1}""")]
    [InlineData("""{"a": 1} trailing""")]
    [InlineData("<html><body>404 Not Found</body></html>")]
    [InlineData("""{"v": "\ud800"}""")]
    [InlineData("""{"v": 'single'}""")]
    public void MalformedTextGivesAnEmptyDocumentAndALogLine(string? json)
    {
        using var log = Log.Capture();

        var doc = JsonReader.Parse(json, "ad configuration");

        Assert.False(doc.Exists);
        Assert.Equal(JsonNodeKind.Missing, doc.Kind);
        // One row is cut off after a complete "onopen": 1, and even there the value must read 0:
        // nothing of a broken document is kept.
        Assert.Equal(0, doc["onopen"].AsInt);
        Assert.Equal("", doc["onopen"].AsString);
        Assert.Empty(doc.Keys);
        // The name passed to Parse has to appear in the error, so a reader of the log can tell
        // which document failed.
        Assert.True(log.Contains(LogLevel.Error, "ad configuration"), string.Join("\n", log.Lines));
    }

    [Fact]
    public void NestingDeeperThanTheLimitIsRefusedNotOverflowed()
    {
        // The brackets balance, so depth is the only thing wrong with this text. A stack overflow
        // cannot be caught in .NET and would end the whole test run.
        string deep = new string('[', 10_000) + new string(']', 10_000);

        using var log = Log.Capture();
        var doc = JsonReader.Parse(deep);

        Assert.False(doc.Exists);
        // One line for the document, not one per level.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void KeysComeInDocumentOrderEachOnce()
    {
        var doc = JsonReader.Parse("""{"zeta": 1, "alpha": 2, "mid": {"inner": 0}, "alpha": 3}""");

        // "alpha" is written twice but keeps the place of its first appearance.
        Assert.Equal(["zeta", "alpha", "mid"], doc.Keys);
        Assert.Equal(3, doc.Count);
        Assert.True(doc.Has("mid"));
        // Has looks only at the node's own members, not at those of nested objects.
        Assert.False(doc.Has("inner"));
        Assert.Equal(JsonNodeKind.Object, doc["mid"].Kind);
        // Asking a number for its keys gives an empty list and does not throw.
        Assert.Empty(doc["zeta"].Keys);
    }

    [Fact]
    public void ArraysExposeTheirItems()
    {
        var doc = JsonReader.Parse("""{"list": [1, "two", null, [3]]}""");
        var list = doc["list"];

        Assert.Equal(4, list.Count);
        Assert.Equal(
            [JsonNodeKind.Number, JsonNodeKind.String, JsonNodeKind.Null, JsonNodeKind.Array],
            list.Items.Select(i => i.Kind));
        // A null written in the document exists, unlike index 4, which is one past the end.
        Assert.True(list[2].Exists);
        Assert.False(list[4].Exists);
        Assert.Equal(3, list[3][0].AsInt);
    }

    [Fact]
    public void AMissingValueIsNeverNull()
    {
        var doc = JsonReader.Parse("{}");

        // After "a" fails, each further lookup is made on a missing node: by name, by index, and
        // even by a null name.
        var missing = doc["a"]["b"][0][null!];

        // Same compares references: the failed chain ends in the one shared instance.
        Assert.Same(JsonNode.Missing, missing);
        Assert.Equal("", missing.AsString);
        Assert.False(missing.AsBool);
        Assert.Empty(missing.Items);
    }
}
