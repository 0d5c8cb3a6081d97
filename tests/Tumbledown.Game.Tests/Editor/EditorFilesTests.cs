/*
 * Runs the level editor in a whole game scene and checks how levels and their histories are saved
 * to and opened from a data folder. EditorSession holds its state in static members, so each test
 * points it at its own temporary folder before OpenEditor starts the scene, and resets it in the
 * finally block. The first test saves and reopens a level through the editor; the second puts a
 * level and a broken history on disk directly.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Game.Editor;
using Tumbledown.Game.Tests.Menu;

namespace Tumbledown.Game.Tests.Editor;

public sealed class EditorFilesTests
{
    static LevelEditor OpenEditor(GameScenes game)
    {
        game.OpenMenu();
        game.Start(LevelEditor.SceneName);
        return EngineObject.FindObjectOfType<LevelEditor>() ?? throw new Xunit.Sdk.XunitException("no editor");
    }

    /// <summary>
    /// Queues all the characters and then runs one step of the host, so the text arrives within a
    /// single frame.
    /// </summary>
    static void Type(GameScenes game, string text)
    {
        foreach (char c in text)
            game.Input.AddTyped(c);
        game.Host.Step();
    }

    /// <summary>
    /// A level saved under a typed name, the program started again, the level opened from the list:
    /// undo walks back through the steps made before, and redo forward again.
    /// </summary>
    [Fact]
    public void TheEditHistoryOutlivesTheProgram()
    {
        string data = Directory.CreateTempSubdirectory("tumbledown-editorfiles-").FullName;
        try
        {
            var first = new GameScenes();
            // These are static and would carry over from an earlier test, so they are set before
            // the editor scene starts.
            EditorSession.DataFolder = data;
            EditorSession.History = null;
            EditorSession.Name = "";
            var editor = OpenEditor(first);
            editor.History.Do(l => l.Placed.Add(new PlacedTemplate { Template = "prefabs/hazards/saw", Position = new Vector2(1f, 1f) }));
            editor.History.Do(l => l.Placed.Add(new PlacedTemplate { Template = "prefabs/hazards/bumper", Position = new Vector2(5f, 1f) }));

            // The session has no name yet, so Save opens the file panel to ask for one instead of
            // writing at once.
            editor.Save();
            Assert.True(editor.FilesOpen);
            // The backspaces come first so that text already in the name box does not end up in
            // the name. The four characters "/../" each become an underscore, giving "My
            // ramp____x", so typed text cannot lead out of the folder.
            Type(first, "\b\b\b\b\b\bMy ramp/../x");
            first.Press(Key.Enter);

            Assert.False(editor.FilesOpen);
            var folder = new LevelFolder(data);
            Assert.Equal(["My ramp____x"], folder.Names());
            Assert.True(File.Exists(folder.HistoryPathOf("My ramp____x")));

            // Another start of the program: nothing of the editor session is left but the files.
            var second = new GameScenes();
            EditorSession.DataFolder = data;
            EditorSession.History = null;
            EditorSession.Name = "";
            editor = OpenEditor(second);
            // The level starts empty, so the two pieces found after ChooseFile can only have come
            // from the files.
            Assert.Empty(editor.Level.Placed);
            editor.Open();
            editor.ChooseFile("My ramp____x");

            Assert.Equal(2, editor.Level.Placed.Count);
            editor.Undo();
            Assert.Equal(["prefabs/hazards/saw"], editor.Level.Placed.Select(p => p.Template));
            editor.Undo();
            Assert.Empty(editor.Level.Placed);
            editor.Redo();
            editor.Redo();
            Assert.Equal(2, editor.Level.Placed.Count);
        }
        finally
        {
            // Reset before the folder is deleted, so that no later test starts an editor on a
            // folder that is gone.
            EditorSession.DataFolder = null;
            EditorSession.History = null;
            EditorSession.Name = "";
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>A damaged history beside the level: the level opens all the same, as one more step of this session.</summary>
    [Fact]
    public void ADamagedHistoryLeavesTheLevelToOpen()
    {
        string data = Directory.CreateTempSubdirectory("tumbledown-editorfiles-").FullName;
        try
        {
            var folder = new LevelFolder(data);
            Assert.True(folder.Save("Saw Run", LevelDocument.Write(EditorFixtures.Playable(), "Saw Run"), out _));
            // JSON that breaks off inside the undo list, placed where the editor looks for this
            // level's history.
            File.WriteAllText(folder.HistoryPathOf("Saw Run")!, "{\"level\": \"00\", \"undo\": [");
            var game = new GameScenes();
            EditorSession.DataFolder = data;
            EditorSession.History = null;
            var editor = OpenEditor(game);
            using var log = Log.Capture();

            editor.Open();
            editor.ChooseFile("Saw Run");

            Assert.Equal(5, editor.Level.Placed.Count);
            Assert.True(log.Contains(LogLevel.Warning, "the edit history of Saw Run is not used"));
            // Opening was itself one step, so a single undo returns to the empty level the editor
            // started with, not to an earlier state of Saw Run.
            editor.Undo();
            Assert.Empty(editor.Level.Placed);
        }
        finally
        {
            EditorSession.DataFolder = null;
            EditorSession.History = null;
            EditorSession.Name = "";
            Directory.Delete(data, recursive: true);
        }
    }
}
