/*
 * Checks that level files survive a round trip, that bad ones are refused with a reason, and that
 * a saved level plays the same wherever it lies. The round-trip test writes, reads and writes
 * again through LevelDocument. The hostile cases feed raw text to the reader and look at the
 * problem list it fills. The last test goes through LevelFolder and the disk, then runs a
 * simulated game from each copy and compares the results as JSON.
 */
using System.Text;
using Tumbledown.Game.Editor;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Tests.Editor;

public sealed class LevelDocumentTests
{
    [Fact]
    public void AWrittenLevelReadsBackAsTheSameLevel()
    {
        string written = LevelDocument.Write(EditorFixtures.Playable(), "Mine");
        var problems = new List<LevelProblem>();

        var read = LevelDocument.Read(written, problems);

        Assert.Empty(problems);
        // Compares the text of a second write, so no equality is needed on the level itself;
        // whatever the reader dropped or altered would show up as a difference.
        Assert.Equal(written, LevelDocument.Write(read!, "Mine"));
    }

    /// <summary>
    /// The brackets open and close in equal number, so the nesting itself is well-formed JSON and
    /// not a cut-off text.
    /// </summary>
    static string Deep(int depth) => "{\"name\": \"Level\", \"components\": [], \"children\": [" + string.Concat(Enumerable.Repeat("[", depth)) + string.Concat(Enumerable.Repeat("]", depth)) + "]}";

    /// <summary>
    /// Wraps the children in a root that has its Level component and bounds, so that a case built
    /// with it fails for its child and not for a missing root part.
    /// </summary>
    static string Level(string children) => "{\"name\": \"Level\", \"components\": [{\"type\": \"Level\", \"xBound\": [0, 10], \"yBound\": [0, 10]}], \"children\": [" + children + "]}";

    /// <summary>
    /// The first point goes in without a comma and the other 999,999 with one: 5 + 999,999 × 6 =
    /// 5,999,999 characters of points, all valid JSON.
    /// </summary>
    static string MillionPoints()
    {
        var text = new StringBuilder("{\"components\": [{\"type\": \"GroundLine\", \"points\": [");
        for (int i = 0; i < 1_000_000; i++)
            text.Append(i == 0 ? "[0,0]" : ",[1,0]");
        return Level(text.Append("]}]}").ToString());
    }

    /// <summary>Files a player may hand-edit or be sent: each gives its reason and no level, never an exception.</summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "not JSON", "{\"name\": ", LevelDocument.Unreadable },
        { "NaN is not JSON", Level("{\"name\": \"VehicleSpawn\", \"position\": [NaN, 0]}"), LevelDocument.Unreadable },
        { "a list, not a level", "[1, 2]", LevelDocument.Unreadable },
        { "no Level component", "{\"components\": [], \"children\": []}", LevelDocument.Unreadable },
        { "deep nesting", Deep(10_000), LevelDocument.Unreadable },
        { "a huge file", Level(new string(' ', LevelLimits.MaxFileBytes)), LevelCheck.TooBig },
        { "a million points", MillionPoints(), LevelCheck.TooBig },
        { "a number as text", Level("{\"template\": \"prefabs/hazards/saw\", \"position\": [\"1\", 0]}"), LevelDocument.Unreadable },
        { "a number past float", Level("{\"template\": \"prefabs/hazards/saw\", \"rotation\": 1e300}"), LevelDocument.Unreadable },
        { "an override that is not a number", Level("{\"template\": \"prefabs/hazards/saw\", \"components\": [{\"type\": \"Saw\", \"rotateSpeed\": \"fast\"}]}"), LevelDocument.Unreadable },
        { "a piece with its own children", Level("{\"template\": \"prefabs/hazards/saw\", \"children\": [{\"template\": \"prefabs/levels/level0\"}]}"), LevelDocument.Unreadable },
        { "an object of another kind", Level("{\"name\": \"Mine\", \"components\": [{\"type\": \"Rigidbody\"}]}"), LevelDocument.Unreadable },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AHostileFileGivesItsReasonAndNoLevel(string name, string text, string key)
    {
        var problems = new List<LevelProblem>();

        var level = LevelDocument.Read(text, problems);

        Assert.Null(level);
        // Only the first problem has to carry the expected key; others may follow it. The count is
        // tested first, so an empty list fails with the case's name instead of an index exception.
        Assert.True(problems.Count > 0 && problems[0].Key == key, $"{name}: {string.Join("; ", problems)}");
    }

    /// <summary>
    /// A level written by the editor is a level the game plays: saved in one data folder, copied to a
    /// second, it plays the same game there, to its end screen.
    /// </summary>
    [Fact]
    public void ASavedLevelPlaysTheSameGameFromAnotherDataFolder()
    {
        string first = Directory.CreateTempSubdirectory("tumbledown-levels-a-").FullName;
        string second = Directory.CreateTempSubdirectory("tumbledown-levels-b-").FullName;
        try
        {
            var mine = new LevelFolder(first);
            Assert.True(mine.Save("Saw Run", LevelDocument.Write(EditorFixtures.Playable(), "Saw Run"), out string error), error);
            var theirs = new LevelFolder(second);
            // Nothing is saved through the second folder, and File.Copy does not create
            // directories, so its levels directory has to be made here.
            Directory.CreateDirectory(theirs.Folder);
            File.Copy(mine.PathOf("Saw Run")!, theirs.PathOf("Saw Run")!);

            string a = Play(mine.PathOf("Saw Run")!);
            string b = Play(theirs.PathOf("Saw Run")!);

            Assert.Equal(a, b);
            // Two games in which nothing was scored would also be equal, so the match counts only
            // with a score above zero.
            Assert.DoesNotContain("\"totalScore\":0,", a);
            Assert.Contains("\"props\":[-1,-1]", a);
        }
        finally
        {
            Directory.Delete(first, recursive: true);
            Directory.Delete(second, recursive: true);
        }
    }

    /// <summary>
    /// Plays a level file to its end screen and returns the result as JSON. Vehicle and seed are
    /// fixed, which leaves the file as the only input that differs between calls.
    /// </summary>
    static string Play(string file)
    {
        var request = new SimulationRequest(Vehicle: 4, Seed: 3) { LevelFile = file };
        var driver = new GameDriver(request.Seed);
        Assert.True(driver.Prepare(request, out string error, out _), error);
        Assert.True(driver.Launch(request.Power));
        // The step limit turns a game that never ends into a failed test instead of a hang.
        Assert.True(driver.StepUntil(null, 20_000), "no end screen");
        string json = driver.Result().ToJson();
        // Cuts the text off before the wall-clock time, which differs from run to run. If that
        // field were renamed or moved to the front, the search would give -1 and the slice would
        // throw.
        return json[..json.IndexOf(",\"wallSeconds\":", StringComparison.Ordinal)];
    }
}
