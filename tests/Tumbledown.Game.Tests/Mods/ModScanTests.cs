/*
 * Feeds folders of mod files to the scan and checks which mods survive and what is reported for
 * the rest. Each test writes files through ModFolderFixture, scans, and compares the set's
 * Problems (a file and a message) and Mods. By default the fixture also holds one good mod, the
 * crew, which shows that a bad neighbour does not drag it out; withCrew: false leaves the folder
 * to the test's own files. Most bad documents are sound in all but one respect, so that the
 * message can be tied to one rule.
 */
using System.Text;
using Tumbledown.Game.Mods;

namespace Tumbledown.Game.Tests.Mods;

/// <summary>What the scan refuses before the content loader ever sees a file; the good mod beside it stays in.</summary>
public sealed class ModScanTests
{
    /// <summary>
    /// A document the scan accepts, used where the file's name, place or picture is what must be
    /// refused rather than its content.
    /// </summary>
    const string Doll = """{"base": "prefabs/dolls/doll0", "components": [{"type": "Doll", "itemName": "Bad"}]}""";

    /// <summary>
    /// The columns are the path written, its text, the path the problem is reported under and a
    /// part of the message. The third differs from the first in the last two rows, where the whole
    /// mod is at fault and its folder is named. The 60 nested arrays are well-formed JSON, so depth
    /// alone refuses them, and 1e400 is legal JSON that exceeds the range of a double.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles() => new()
    {
        { "bad/dolls/x.json", "{\"base\": ", "bad/dolls/x.json", "not valid JSON" },
        { "bad/dolls/x.json", new string('[', 60) + new string(']', 60), "bad/dolls/x.json", "nests more than 48 deep" },
        { "bad/dolls/x.json", """{"base": "prefabs/dolls/doll0", "position": [1e9, 0]}""", "bad/dolls/x.json", "$.position[0]: 1000000000 is outside" },
        { "bad/dolls/x.json", """{"base": "prefabs/dolls/doll0", "scale": [1e400, 1]}""", "bad/dolls/x.json", "is outside" },
        { "bad/dolls/x.json", """{"base": "../../etc/passwd"}""", "bad/dolls/x.json", "leaves the game's and the mod's folders" },
        { "bad/dolls/x.json", """{"base": "mods/redcrew/dolls/runner"}""", "bad/dolls/x.json", "belongs to another mod" },
        { "bad/dolls/x.json", """{"base": "prefabs/dolls/doll0", "children": [{"name": "Hip", "components": [{"type": "SpriteRenderer", "SpriteName": "sprite:mods/bad/sprites/Hip"}]}]}""", "bad/dolls/x.json", "names a picture the mod does not hold" },
        { "bad/dolls/x.json", """{"base": "prefabs/dolls/doll0", "children": [{"name": "Hip", "components": [{"type": "SpriteRenderer", "SpriteName": "sprite:mods/redcrew/sprites/runner/Hip"}]}]}""", "bad/dolls/x.json", "another mod's picture" },
        { "bad/dolls/two words.json", Doll, "bad/dolls/two words.json", "letters, digits, '-' and '_'" },
        { "bad mod/dolls/x.json", Doll, "bad mod", "a mod name is made of" },
        { "bad/readme.json", "{}", "bad", "adds nothing" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileLeavesItsModOutWithTheFileAndTheProblem(string relative, string text, string file, string problem)
    {
        using var folder = new ModFolderFixture();
        folder.Write(relative, text);

        var set = folder.Scan();

        // One problem exactly: a bad file must not set off follow-up reports for its mod or for
        // the crew.
        var only = Assert.Single(set.Problems);
        Assert.Equal(file, only.File);
        Assert.Contains(problem, only.Problem, StringComparison.Ordinal);
        Assert.Equal([ModFolderFixture.Crew], set.Mods.Select(m => m.Name));
    }

    [Fact]
    public void AHugeDocumentIsRefusedUnread()
    {
        using var folder = new ModFolderFixture(withCrew: false);
        // The x characters alone fill the limit and the 16 characters around them push the file
        // past it. The text is valid JSON, so size is the one ground for refusal.
        var text = new StringBuilder("{\"$comment\": \"").Append('x', (int)ModLimits.MaxDocumentBytes).Append("\"}");
        folder.Write("huge/dolls/x.json", text.ToString());

        var problem = Assert.Single(folder.Scan().Problems);

        Assert.Equal("huge/dolls/x.json", problem.File);
        Assert.Contains("more than 1048576", problem.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void ItemsWhoseNamesDifferOnlyInCaseAreOneIdTwiceAndRefused()
    {
        using var folder = new ModFolderFixture(withCrew: false);
        // This needs a file system that tells letter case apart; elsewhere the second write of
        // each pair would land on the first file and there would be no clash to find.
        folder.Write("pair/dolls/Twin.json", Doll);
        folder.Write("pair/dolls/twin.json", Doll);
        folder.Write("Twins/dolls/a.json", Doll);
        folder.Write("twins/dolls/a.json", Doll);

        var set = folder.Scan();

        // The name with the capital is accepted first and the lower-case one is reported. A clash
        // between items costs the whole mod "pair", while a clash between mods costs just the
        // second of them. The problems are sorted, so the order in which the scan finds them does
        // not matter.
        Assert.Equal(
            [("pair/dolls/twin.json", "another item of the mod has the same name in other letter case"), ("twins", "another mod has the same name in other letter case")],
            set.Problems.Select(p => (p.File, p.Problem)).Order());
        Assert.Equal(["Twins"], set.Mods.Select(m => m.Name));
    }

    /// <summary>Six small files, each nesting the next ten times, would build a million objects.</summary>
    [Fact]
    public void DocumentsThatNestEachOtherPastTheBoundAreRefusedBeforeTheyAreBuilt()
    {
        using var folder = new ModFolderFixture(withCrew: false);
        for (int level = 0; level < 6; level++)
        {
            // p0 has no children and each later file names the one before it ten times. Counting
            // one object per template, p1 comes to 11, p2 to 111 and p3 to 1111; p4, at 11111, is
            // already past the bound of 2000.
            string inner = level == 0 ? "" : string.Join(", ", Enumerable.Repeat($"{{\"template\": \"mods/bomb/parts/p{level - 1}\"}}", 10));
            folder.Write($"bomb/parts/p{level}.json", $"{{\"name\": \"p\", \"children\": [{inner}]}}");
        }
        folder.Write("bomb/dolls/x.json", """{"base": "mods/bomb/parts/p5"}""");
        // The counterpart that must pass: nesting a shipped doll inside another is allowed as long
        // as the total stays under the bound.
        folder.Write("fine/dolls/x.json", """{"base": "prefabs/dolls/doll0", "children": [{"template": "prefabs/dolls/doll0"}]}""");

        var problem = Assert.Single(folder.Scan().Problems);

        Assert.Equal("bomb/dolls/x.json", problem.File);
        Assert.Contains("builds more than 2000 objects", problem.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void ADocumentBuiltFromItselfIsRefused()
    {
        using var folder = new ModFolderFixture(withCrew: false);
        folder.Write("loop/dolls/a.json", """{"base": "mods/loop/dolls/b"}""");
        folder.Write("loop/dolls/b.json", """{"base": "mods/loop/dolls/a"}""");

        var problem = Assert.Single(folder.Scan().Problems);

        // Both files are in the circle, yet it is reported once, under the first of them.
        Assert.Equal("loop/dolls/a.json", problem.File);
        Assert.Contains("is built from itself", problem.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void ALinkOutOfTheModFolderIsRefused()
    {
        using var folder = new ModFolderFixture(withCrew: false);
        // The target lies beside the mod's folder and holds a valid document, so reading through
        // the link would find nothing wrong. The loose file itself causes no problem either, as
        // the single report shows.
        string outside = folder.Write("outside.json", Doll);
        folder.Write("linked/dolls/ok.json", Doll);
        File.CreateSymbolicLink(Path.Combine(folder.Folder, "linked", "dolls", "x.json"), outside);

        var problem = Assert.Single(folder.Scan().Problems);

        Assert.Equal("linked/dolls/x.json", problem.File);
        Assert.Contains("is a link", problem.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void APictureTheHostRefusesLeavesItsModOut()
    {
        using var folder = new ModFolderFixture();
        folder.Write("bomb/dolls/x.json", Doll);
        folder.Write("bomb/dolls/x.svg", "<svg/>");

        // The host's check gets a picture file and answers with a reason to refuse it, or null to
        // accept it. Here the crew's pictures get null, and the scan puts its own words in front
        // of the reason.
        var set = ModSet.Scan(folder.Folder, file => file.EndsWith("x.svg", StringComparison.Ordinal) ? "too big" : null);

        var problem = Assert.Single(set.Problems);
        Assert.Equal(("bomb/dolls/x.svg", "the picture is refused: too big"), (problem.File, problem.Problem));
        Assert.Equal([ModFolderFixture.Crew], set.Mods.Select(m => m.Name));
    }

    [Fact]
    public void NoModsFolderIsNoModsAndNoProblem()
    {
        // The random part makes sure that no such folder exists.
        var set = ModSet.Scan(Path.Combine(Path.GetTempPath(), "tumbledown-no-such-folder-" + Guid.NewGuid()));
        Assert.Empty(set.Mods);
        Assert.Empty(set.Problems);
    }

    [Fact]
    public void TheRedCrewOffersItsDollAndCarWithTheirPicturesAndALevel()
    {
        using var folder = new ModFolderFixture();
        var mod = Assert.Single(folder.Scan().Mods);
        // Items are sorted by their own id, and these differ, so kind and picture do not affect
        // the order. A level has no picture, and the others name theirs without a file extension.
        Assert.Equal(
            [("redcrew/hill", ModKind.Level, null), ("redcrew/redcar", ModKind.Vehicle, "mods/redcrew/vehicles/redcar"), ("redcrew/runner", ModKind.Doll, "mods/redcrew/dolls/runner")],
            mod.Items.Select(i => (i.OwnId, i.Kind, i.Picture)).Order());
    }
}
