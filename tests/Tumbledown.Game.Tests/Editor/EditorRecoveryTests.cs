using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Editor;
using Tumbledown.Game.Tests.Menu;

namespace Tumbledown.Game.Tests.Editor;

public sealed class EditorRecoveryTests
{
    static PlacedTemplate Saw(float x) => new() { Template = "prefabs/hazards/saw", Position = new Vector2(x, 1f) };

    /// <summary>A fresh start of the program on <paramref name="data"/>: nothing of an editor session is left but the files.</summary>
    static (GameScenes Game, LevelEditor Editor) Start(string data, string? openFile = null)
    {
        var game = new GameScenes();
        EditorSession.DataFolder = data;
        EditorSession.History = null;
        EditorSession.Name = "";
        EditorSession.OpenFile = openFile;
        game.OpenMenu();
        game.Start(LevelEditor.SceneName);
        return (game, EngineObject.FindObjectOfType<LevelEditor>() ?? throw new Xunit.Sdk.XunitException("no editor"));
    }

    static void InTempFolder(Action<string> test)
    {
        string data = Directory.CreateTempSubdirectory("tumbledown-recovery-").FullName;
        try
        {
            test(data);
        }
        finally
        {
            EditorSession.DataFolder = null;
            EditorSession.History = null;
            EditorSession.Name = "";
            EditorSession.OpenFile = null;
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Edits never saved, the editor left: the next start of the program finds them, undo and redo steps and all.</summary>
    [Fact]
    public void UnsavedEditsComeBackAfterTheProgramStartsAgain()
    {
        InTempFolder(data =>
        {
            var (first, editor) = Start(data);
            editor.History.Do(l => l.Placed.Add(Saw(1f)));
            editor.History.Do(l => l.Placed.Add(Saw(5f)));
            editor.History.Do(l => l.Placed.Add(Saw(9f)));
            editor.Undo();
            first.OpenMenu();
            Assert.True(File.Exists(EditorRecovery.PathIn(data)));

            var (_, again) = Start(data);

            Assert.Equal([1f, 5f], again.Level.Placed.Select(p => p.Position.X));
            Assert.Equal(2, again.History.UndoCount);
            Assert.True(again.History.Redo());
            Assert.Equal(3, again.Level.Placed.Count);
            again.Undo();
            again.Undo();
            again.Undo();
            Assert.Empty(again.Level.Placed);
        });
    }

    /// <summary>Once the level is saved with its history the recovery has done its work and goes.</summary>
    [Fact]
    public void SavingRemovesTheRecovery()
    {
        InTempFolder(data =>
        {
            var (game, editor) = Start(data);
            editor.History.Do(l => l.Placed.Add(Saw(1f)));
            game.OpenMenu();
            (game, editor) = Start(data);
            Assert.True(File.Exists(EditorRecovery.PathIn(data)));

            editor.Save();
            editor.ConfirmSave();

            Assert.False(File.Exists(EditorRecovery.PathIn(data)));
            game.OpenMenu();
            Assert.False(File.Exists(EditorRecovery.PathIn(data)));
        });
    }

    public static TheoryData<string> DamagedRecoveries => new()
    {
        "{\"name\": \"x\", \"level\": \"{\\\"name\\\": \\\"Level\\\"",
        "[1, 2, 3]",
        "{\"name\": \"x\", \"level\": \"not a level\", \"history\": \"{}\"}",
        // A history of another text of the level: its steps would undo into a different level.
        "{\"name\": \"x\", \"level\": " + System.Text.Json.JsonSerializer.Serialize(LevelDocument.Write(EditorFixtures.Playable(), "x"))
            + ", \"history\": \"{\\\"level\\\": \\\"00\\\", \\\"undo\\\": [], \\\"redo\\\": []}\"}",
    };

    /// <summary>
    /// The steps are nested as a document (escaped into one string, a big history rented buffers the
    /// shared pool kept for good); a recovery of the first form, history as a string, still reads.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStepsReadBackNestedOrAsAString(bool historyAsString)
    {
        var history = new EditHistory(EditorFixtures.Playable());
        history.Do(l => l.Placed.Add(Saw(3f)));
        history.Do(l => l.Placed.Add(Saw(6f)));
        var doc = System.Text.Json.Nodes.JsonNode.Parse(EditorRecovery.Write(history, "hill"))!.AsObject();
        Assert.IsType<System.Text.Json.Nodes.JsonObject>(doc["history"]);
        if (historyAsString)
            doc["history"] = doc["history"]!.ToJsonString();

        var read = EditorRecovery.Read(doc.ToJsonString(), out string name, out string why);

        Assert.True(read != null, why);
        Assert.Equal("hill", name);
        Assert.Equal(2, read.UndoCount);
        Assert.Equal(2, read.Current.Placed.Count - EditorFixtures.Playable().Placed.Count);
    }

    [Theory]
    [MemberData(nameof(DamagedRecoveries))]
    public void ADamagedRecoveryIsLeftAloneWithALogLine(string damaged)
    {
        InTempFolder(data =>
        {
            File.WriteAllText(EditorRecovery.PathIn(data), damaged);
            using var log = Log.Capture();

            var (_, editor) = Start(data);

            Assert.Empty(editor.Level.Placed);
            Assert.Equal(0, editor.History.UndoCount);
            Assert.True(log.Contains(LogLevel.Warning, "the editor's recovery"));
        });
    }

    /// <summary>Edits in quick succession write once; leaving writes what came after.</summary>
    [Fact]
    public void WritesAreSpacedAndLeavingWritesTheLast()
    {
        InTempFolder(data =>
        {
            string path = EditorRecovery.PathIn(data);
            int built = 0;
            string latest = "";
            var writer = new RecoveryWriter(path, () =>
            {
                string text = "text " + ++built;
                return () => latest = text;
            });

            writer.Tick(10f);
            Assert.Equal(0, built);
            writer.Changed();
            writer.Tick(10f);
            writer.Changed();
            writer.Tick(10f + RecoveryWriter.Interval / 2f);
            Assert.Equal(1, built);

            writer.Flush();
            Assert.Equal(2, built);
            Assert.Equal(latest, File.ReadAllText(path));
        });
    }

    /// <summary>A level opened from anywhere by its path brings the history saved beside it, when it is that level's.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALevelFileOpensWithItsHistory(bool levelUnchanged)
    {
        InTempFolder(data =>
        {
            var history = new EditHistory(EditorFixtures.Playable());
            history.Do(l => l.Placed.Add(Saw(70f)));
            string text = LevelDocument.Write(history.Current, "Saws");
            string elsewhere = Directory.CreateDirectory(Path.Combine(data, "elsewhere")).FullName;
            string file = Path.Combine(elsewhere, "Saws.json");
            File.WriteAllText(file, levelUnchanged ? text : text.Replace("70", "71", StringComparison.Ordinal));
            File.WriteAllText(Path.ChangeExtension(file, EditHistoryFile.Extension), EditHistoryFile.Write(history, text, "Saws"));

            var (_, editor) = Start(data, file);

            Assert.Equal(6, editor.Level.Placed.Count);
            Assert.Equal("Saws", EditorSession.Name);
            Assert.Equal(levelUnchanged, editor.History.Undo());
            Assert.Equal(levelUnchanged ? 5 : 6, editor.Level.Placed.Count);
        });
    }
}
