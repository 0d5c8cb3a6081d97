/*
 * Feeds faulty documents and paths to the content loading code and checks how the failure is
 * reported. The theory over Broken loads one bad document per row and compares the
 * ContentException's Document, JsonPath, Problem and Message with the row. A second test loads the
 * same faulty document twice through TryLoad, which gives null and a log line instead of an
 * exception. The last works on a real temporary folder and checks that FolderDocumentSource
 * refuses paths leading out of its root.
 */
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Content;

public sealed class ContentErrorTests
{
    /// <summary>
    /// Registered as prefabs/part, the sound base for the row whose document overrides Inner. That
    /// row's misspelled hitz is reported at children[0].components[0].hitz of prefabs/bad, so the
    /// path is counted in the document that wrote the field.
    /// </summary>
    const string Ok = """{ "name": "Part", "components": [{ "type": "FxLimb" }], "children": [{ "name": "Inner" }] }""";

    /// <summary>
    /// Indexes in a path count from 0, so a fault in the third child starts with children[2], and
    /// in bones ["#", "#A/B"] the first entry resolves while bones[1] is blamed. The path is empty
    /// when the fault lies in the document as a whole. The document column differs from prefabs/bad
    /// only where the fault sits in the base it builds on, prefabs/broken.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // the document prefabs/bad, the document at fault, the JSON path, the problem
        { """{ "children": [{}, {}, { "components": [{ "type": "FxLimb", "breakForc": 1 }] }] }""",
            "prefabs/bad", "children[2].components[0].breakForc", "unknown field" },
        { """{ "components": [{ "type": "Nope" }] }""", "prefabs/bad", "components[0].type", "unknown component type Nope" },
        { """{ "components": [{ "breakForce": 1 }] }""", "prefabs/bad", "components[0].type", "a component names its type" },
        { """{ "components": [{ "type": "FxLimb", "mood": "Furious" }] }""", "prefabs/bad", "components[0].mood", "unknown FxMood name \"Furious\"" },
        { """{ "components": [{ "type": "FxLimb", "mood": "1" }] }""", "prefabs/bad", "components[0].mood", "unknown FxMood name \"1\"" },
        { """{ "components": [{ "type": "FxLimb", "sprite": "sprite:missing" }] }""", "prefabs/bad", "components[0].sprite", "unknown asset sprite:missing" },
        { """{ "components": [{ "type": "FxLimb", "picture": "sprite:missing" }] }""", "prefabs/bad", "components[0].picture", "unknown asset sprite:missing" },
        { """{ "components": [{ "type": "FxLimb", "picture": "sound:Bounce" }] }""", "prefabs/bad", "components[0].picture", "a sound cannot go into a field of type FxPicture" },
        { """{ "components": [{ "type": "FxLimb", "spawn": "prefabs/none" }] }""", "prefabs/bad", "components[0].spawn", "unknown asset prefabs/none" },
        { """{ "components": [{ "type": "FxLimb", "target": "#Ghost" }] }""", "prefabs/bad", "components[0].target", "unknown reference #Ghost" },
        { """{ "components": [{ "type": "FxLimb", "bones": ["#", "#A/B"] }], "children": [{ "name": "A" }] }""",
            "prefabs/bad", "components[0].bones[1]", "unknown reference #A/B" },
        { """{ "components": [{ "type": "FxLimb", "partner": "#A" }], "children": [{ "name": "A" }] }""",
            "prefabs/bad", "components[0].partner", "unknown reference #A: that object has no FxLimb" },
        { """{ "components": [{ "type": "FxLimb", "target": "Ghost" }] }""", "prefabs/bad", "components[0].target", "expected a reference" },
        { """{ "components": [{ "type": "FxLimb", "breakForce": "strong" }] }""", "prefabs/bad", "components[0].breakForce", "expected a number" },
        { """{ "components": [{ "type": "FxLimb", "hits": 1.5 }] }""", "prefabs/bad", "components[0].hits", "1.5 is not a whole number" },
        { """{ "components": [{ "type": "FxLimb", "offset": [1, 2, 3] }] }""", "prefabs/bad", "components[0].offset", "expected [x, y]" },
        { """{ "components": [{ "type": "FxLimb", "tint": "red" }] }""", "prefabs/bad", "components[0].tint", "\"red\" is not a colour" },
        { """{ "components": [{ "type": "FxLimb", "SeenInAwake": 1 }] }""", "prefabs/bad", "components[0].SeenInAwake", "expected a string" },
        { """{ "layer": "Water" }""", "prefabs/bad", "layer", "unknown layer \"Water\"" },
        { """{ "layer": 32 }""", "prefabs/bad", "layer", "a layer is a name or a number from 0 to 31" },
        { """{ "colour": "#FFFFFFFF" }""", "prefabs/bad", "colour", "unknown property" },
        { """{ "children": [{ "template": "prefabs/none" }] }""", "prefabs/bad", "children[0].template", "unknown template prefabs/none" },
        { """{ "children": [{ "template": "prefabs/bad" }] }""", "prefabs/bad", "children[0].template", "template cycle: prefabs/bad -> prefabs/bad" },
        { """{ "base": "prefabs/part", "children": [{ "name": "Inner", "components": [{ "type": "FxLimb", "hitz": 2 }] }] }""",
            "prefabs/bad", "children[0].components[0].hitz", "unknown field" },
        { """{ "base": "prefabs/broken" }""", "prefabs/broken", "components[0].type", "unknown component type Gone" },
        { """{ "children": [ }""", "prefabs/bad", "", "not valid JSON" },
        { """[1, 2]""", "prefabs/bad", "", "a document is a JSON object" },
        { """{ "objects": [] }""", "prefabs/bad", "", "a scene document, not a template" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ALoadErrorNamesTheDocumentAndThePlaceInIt(string json, string document, string path, string problem)
    {
        // The two helper documents are present for each row, though few rows refer to them. The
        // fault in prefabs/broken does no harm to the other rows, because a document is reported
        // on when something loads it.
        var kit = new ContentTestKit()
            .Add("prefabs/bad", json)
            .Add("prefabs/part", Ok)
            .Add("prefabs/broken", """{ "components": [{ "type": "Gone" }] }""");

        // The fault has to surface in Load itself; nothing is instantiated here, so unresolved
        // references such as #Ghost must be found while the template is being compiled.
        var error = Assert.Throws<ContentException>(() => kit.Loader.Load("prefabs/bad"));

        Assert.Equal(document, error.Document);
        Assert.Equal(path, error.JsonPath);
        // Compared as a prefix because a problem may go on with detail: "not valid JSON" is
        // followed by the line, the byte and the parser's own words.
        Assert.StartsWith(problem, error.Problem, StringComparison.Ordinal);
        // With a path the message reads like `prefabs/bad: layer: unknown layer "Water"`. With an
        // empty path the middle part goes together with its separator, as in "prefabs/bad: a
        // document is a JSON object".
        Assert.StartsWith(path.Length == 0 ? $"{document}: {problem}" : $"{document}: {path}: {problem}", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFailedDocumentFailsEveryTimeAndTryLoadLogsIt()
    {
        var kit = new ContentTestKit().Add("prefabs/flaky", """{ "components": [{ "type": "FxLimb", "hitz": 1 }] }""");
        // Capturing has to start before the first TryLoad, or the count of two below would miss a
        // line.
        using var log = Log.Capture();

        Assert.Null(kit.Loader.TryLoad("prefabs/flaky"));
        // A half-built template must not linger in the cache and come back as if it had loaded.
        Assert.Null(kit.Loader.TryLoad("prefabs/flaky"));

        // Two equal lines show that the second call failed and reported again; the null results
        // alone would also fit a failure remembered in silence.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message == "prefabs/flaky: components[0].hitz: unknown field"));
    }

    /// <summary>
    /// The rows cover a step up at the start, a rooted path, a climb that begins inside a
    /// subfolder, and a drive path with a backslash.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("prefabs/../../x")]
    [InlineData("C:\\x")]
    public void PathsThatLeaveTheAssetsFolderAreRefused(string path)
    {
        var root = Directory.CreateTempSubdirectory("tumbledown-content-");
        try
        {
            // Lies beside the assets folder, one level above the root given to the source, so
            // "../secrets" leads towards something that exists.
            File.WriteAllText(Path.Combine(root.FullName, "secrets.json"), "{}");
            var source = new FolderDocumentSource(Path.Combine(root.FullName, "assets"));
            using var log = Log.Capture();

            Assert.Null(source.Read(path));
            // Null could also mean a document that was not found; the word in the log tells a
            // refusal from that.
            Assert.True(log.Contains(LogLevel.Error, "refused"));
        }
        finally
        {
            // Recursive because the folder holds secrets.json, and a plain Delete throws on a
            // folder that is not empty.
            root.Delete(recursive: true);
        }
    }
}
