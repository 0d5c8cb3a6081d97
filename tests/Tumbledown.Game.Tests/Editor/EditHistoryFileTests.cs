/*
 * Checks that an edit history turned into text by EditHistoryFile.Write comes back from Read with
 * the same undo and redo steps, and that Read gives null and a reason when the text is damaged or
 * belongs to another level text. Edited builds the history for the first two tests, and Damage
 * spoils its written form in one named way. Levels are compared through the text Picture makes of
 * them. The last test makes a history too large for EditHistoryFile.MaxBytes and looks at which
 * steps survive.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tumbledown.Game.Editor;

namespace Tumbledown.Game.Tests.Editor;

public sealed class EditHistoryFileTests
{
    /// <summary>
    /// The name is fixed, so two pictures differ only where the levels themselves do.
    /// </summary>
    static string Picture(EditedLevel level) => LevelDocument.Write(level, "t");

    /// <summary>Five steps done, two undone: the saved level is step three, with three to undo and two to redo.</summary>
    static (EditHistory History, List<string> Seen) Edited()
    {
        var history = new EditHistory(EditorFixtures.Playable());
        var seen = new List<string> { Picture(history.Current) };
        for (int i = 0; i < 5; i++)
        {
            float x = 70f + i * 10f;
            history.Do(l => l.Placed.Add(new PlacedTemplate { Template = "prefabs/hazards/saw", Position = new Vector2(x, 1f) }));
            seen.Add(Picture(history.Current));
        }
        // Five steps filled seen[0] to seen[5]; two undos leave the current level at seen[3], so
        // both the undo and the redo list have something to write.
        history.Undo();
        history.Undo();
        return (history, seen);
    }

    [Fact]
    public void AReadHistoryWalksTheSameStepsBackAndForth()
    {
        var (before, seen) = Edited();
        string level = LevelDocument.Write(before.Current, "Mine");
        string file = EditHistoryFile.Write(before, level, "Mine");

        var after = EditHistoryFile.Read(file, level, LevelDocument.Read(level, new List<LevelProblem>())!, out string why);

        Assert.NotNull(after);
        Assert.Equal("", why);
        Assert.Equal((3, 2), (after.UndoCount, after.RedoCount));
        // From seen[3], three undos visit seen[2], seen[1] and seen[0]; the five redos below then
        // pass the saved state and end at seen[5].
        for (int i = 2; i >= 0; i--)
        {
            Assert.True(after.Undo());
            Assert.Equal(seen[i], Picture(after.Current));
        }
        Assert.False(after.Undo());
        for (int i = 1; i <= 5; i++)
        {
            Assert.True(after.Redo());
            Assert.Equal(seen[i], Picture(after.Current));
        }
        Assert.False(after.Redo());
    }

    /// <summary>
    /// Returns the file text spoiled as named: some cases give back raw text, the others change the
    /// parsed document and write it out again. "level changed" has no case here, because that row
    /// alters the level text and leaves the history whole.
    /// </summary>
    static string Damage(string file, string how)
    {
        var root = JsonNode.Parse(file)!.AsObject();
        switch (how)
        {
            case "cut short": return file[..(file.Length / 2)];
            case "not an object": return "[1, 2]";
            case "no redo list": root.Remove("redo"); break;
            // Index 1 is the second undo step, which the expected reason counts from one as step
            // 2.
            case "a step that is not a level": root["undo"]!.AsArray()[1] = "{\"name\": \"Level\"}"; break;
            case "a step that is not text": root["undo"]!.AsArray()[1] = 12; break;
            case "too many steps":
                var undo = root["undo"]!.AsArray();
                // DefaultCapacity copies join the three steps already there, so the list ends
                // three over. Each Add takes the string value, since a JsonNode can have only one
                // parent.
                for (int i = 0; i < EditHistory.DefaultCapacity; i++)
                    undo.Add(undo[0]!.GetValue<string>());
                break;
            case "nested deep": return "{\"level\": [[[[[[1]]]]]]}";
            default: throw new ArgumentException(how);
        }
        return root.ToJsonString();
    }

    /// <summary>A damaged history, or one of another version of the level, is not used and says why.</summary>
    [Theory]
    [InlineData("cut short", "not an edit history")]
    [InlineData("not an object", "not an edit history")]
    [InlineData("no redo list", "not an edit history")]
    [InlineData("nested deep", "not an edit history")]
    [InlineData("a step that is not a level", "step 2 is not a level")]
    [InlineData("a step that is not text", "step 2 is not a level: not text")]
    [InlineData("too many steps", "more than a history keeps")]
    [InlineData("level changed", "the level was changed since its history was saved")]
    public void ADamagedOrStaleHistoryIsNotUsed(string how, string reason)
    {
        var (history, _) = Edited();
        string level = LevelDocument.Write(history.Current, "Mine");
        string file = EditHistoryFile.Write(history, level, "Mine");
        // Changing just the name inside the level text is enough to make the history stale.
        string onDisk = how == "level changed" ? level.Replace("Mine", "Yours", StringComparison.Ordinal) : level;

        var read = EditHistoryFile.Read(how == "level changed" ? file : Damage(file, how), onDisk, history.Current, out string why);

        Assert.Null(read);
        Assert.Contains(reason, why);
    }

    [Fact]
    public void AHistoryTooBigForItsFileLosesItsOldestSteps()
    {
        var history = new EditHistory(new EditedLevel());
        var big = new GroundChain();
        for (int i = 0; i < LevelLimits.MaxGroundPoints - 10; i++)
            big.Points.Add(new Vector2(i * 0.5f, 1.234567f));
        // Each step replaces the ground instead of adding to it, so the level stays ten points
        // under the limit, and adds one saw, so the saw count tells which step a level comes from.
        for (int i = 0; i < 40; i++)
        {
            float y = i;
            history.Do(l =>
            {
                l.Ground.Clear();
                l.Ground.Add(big.Clone());
                l.Placed.Add(new PlacedTemplate { Template = "prefabs/hazards/saw", Position = new Vector2(0f, y) });
            });
        }
        string level = LevelDocument.Write(history.Current, "Big");

        string file = EditHistoryFile.Write(history, level, "Big");
        var read = EditHistoryFile.Read(file, level, history.Current, out _);

        // The lower bound catches a writer that drops far more steps than the size calls for.
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(file), EditHistoryFile.MaxBytes / 2, EditHistoryFile.MaxBytes);
        Assert.NotNull(read);
        Assert.InRange(read.UndoCount, 1, 39);
        // What is kept is the newest: one undo goes back to the step before the last.
        read.Undo();
        Assert.Equal(39, read.Current.Placed.Count);
    }
}
