/*
 * Checks EditHistory in memory: exact undo and redo, the limit on kept steps, and the merging of
 * edits that share a key. Edits go through Do, which hands the current level to a lambda that
 * changes it in place. AddPoint is the simplest such edit and makes the first ground chain when
 * there is none.
 */
using System.Numerics;
using Tumbledown.Game.Editor;

namespace Tumbledown.Game.Tests.Editor;

public sealed class EditHistoryTests
{
    static string Picture(EditedLevel level) => LevelDocument.Write(level, "t");

    static void AddPoint(EditHistory history, float x) => history.Do(l =>
    {
        if (l.Ground.Count == 0)
            l.Ground.Add(new GroundChain());
        l.Ground[0].Points.Add(new Vector2(x, 0f));
    });

    /// <summary>Every one of 250 steps undoes to exactly the level it started from and redoes to exactly where it went.</summary>
    [Fact]
    public void EveryStepUndoesAndRedoesToTheExactLevel()
    {
        var history = new EditHistory(new EditedLevel());
        var seen = new List<string> { Picture(history.Current) };
        for (int i = 0; i < 250; i++)
        {
            // Steps rotate through a ground point, a new piece and an override on that piece, so
            // lists and nested values are both covered. The order matters: step 2 changes the saw
            // step 1 placed, and Placed[^1] would fail on an empty list.
            switch (i % 3)
            {
                case 0:
                    AddPoint(history, i);
                    break;
                case 1:
                    history.Do(l => l.Placed.Add(new PlacedTemplate { Template = "prefabs/hazards/saw", Position = new Vector2(i, 1f) }));
                    break;
                default:
                    history.Do(l => l.Placed[^1].Overrides["Saw.rotateSpeed"] = i);
                    break;
            }
            seen.Add(Picture(history.Current));
        }

        for (int i = 249; i >= 0; i--)
        {
            Assert.True(history.Undo());
            Assert.Equal(seen[i], Picture(history.Current));
        }
        Assert.False(history.Undo());
        for (int i = 1; i <= 250; i++)
        {
            Assert.True(history.Redo());
            Assert.Equal(seen[i], Picture(history.Current));
        }
        Assert.False(history.Redo());
    }

    [Fact]
    public void PastTheCapacityTheOldestStepsGoFirst()
    {
        var history = new EditHistory(new EditedLevel(), capacity: 200);
        for (int i = 0; i < 205; i++)
            AddPoint(history, i);

        int undone = 0;
        while (history.Undo())
            undone++;

        // Of 205 steps the first five can no longer be undone, so their five points stay in the
        // level.
        Assert.Equal(200, undone);
        Assert.Equal(5, history.Current.PointCount);
    }

    [Fact]
    public void OneDragIsOneStepAndANewEditDropsTheRedo()
    {
        var history = new EditHistory(new EditedLevel());
        AddPoint(history, 0f);
        for (int i = 1; i <= 30; i++)
            history.Do(l => l.Ground[0].Points[0] = new Vector2(i, 0f), mergeKey: "drag point 0");
        // Seal ends the drag. Without it the next edit, having the same key, would join the 30
        // before it, and the first undo would land on 0 instead of 30.
        history.Seal();
        history.Do(l => l.Ground[0].Points[0] = new Vector2(99f, 0f), mergeKey: "drag point 0");

        Assert.True(history.Undo());
        Assert.Equal(new Vector2(30f, 0f), history.Current.Ground[0].Points[0]);
        Assert.True(history.Undo());
        Assert.Equal(Vector2.Zero, history.Current.Ground[0].Points[0]);

        // Two undone steps are waiting to be redone here, so the False below shows that the new
        // edit dropped them.
        AddPoint(history, 5f);
        Assert.False(history.Redo());
    }
}
