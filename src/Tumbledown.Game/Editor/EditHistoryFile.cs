using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumbledown.Game.Editor;

/// <summary>
/// A level's edit history kept beside it (levels/NAME.history), so undo and redo go on after the
/// program starts again. Each step is a level document of its own, read back with the same checks
/// as a level file. The history belongs to one saved text of the level: when the level file has
/// changed since, or the file is damaged, it is not used, and the reason says why.
/// </summary>
public static class EditHistoryFile
{
    public const string Extension = ".history";

    /// <summary>At most this much is kept: the oldest steps go first.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    const string LevelField = "level";
    const string UndoField = "undo";
    const string RedoField = "redo";

    public static string Write(EditHistory history, string levelText, string name) => Document(history, levelText, name).ToJsonString();

    /// <summary>What <see cref="Write"/> writes, as a document to nest in another.</summary>
    public static JsonObject Document(EditHistory history, string levelText, string name)
    {
        ArgumentNullException.ThrowIfNull(history);
        var undo = Steps(history.UndoSteps, name);
        var redo = Steps(history.RedoSteps, name);
        // Room for the hash and the brackets; each step is measured as written, escapes and all.
        long size = 256 + Size(undo) + Size(redo);
        while (size > MaxBytes && undo.Count > 0)
        {
            size -= Written(undo[0]);
            undo.RemoveAt(0);
        }
        while (size > MaxBytes && redo.Count > 0)
        {
            size -= Written(redo[^1]);
            redo.RemoveAt(redo.Count - 1);
        }
        var root = new JsonObject
        {
            [LevelField] = CustomLevelKey.Hash(levelText),
            [UndoField] = Array(undo),
            [RedoField] = Array(redo),
        };
        return root;
    }

    /// <summary>The history of the level whose saved text is <paramref name="levelText"/>, now at <paramref name="current"/>; null with the reason when it cannot be used.</summary>
    public static EditHistory? Read(string text, string levelText, EditedLevel current, out string why)
    {
        why = "";
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            why = $"not an edit history: {e.Message}";
            return null;
        }
        if (root is not JsonObject doc || doc[UndoField] is not JsonArray undo || doc[RedoField] is not JsonArray redo
            || doc[LevelField] is not JsonValue level || !level.TryGetValue(out string? hash))
        {
            why = "not an edit history";
            return null;
        }
        if (hash != CustomLevelKey.Hash(levelText))
        {
            why = "the level was changed since its history was saved";
            return null;
        }
        var undoSteps = Levels(undo, out why);
        var redoSteps = undoSteps != null ? Levels(redo, out why) : null;
        if (undoSteps == null || redoSteps == null)
            return null;
        return new EditHistory(current, undoSteps, redoSteps);
    }

    static List<string> Steps(IEnumerable<EditedLevel> levels, string name)
    {
        var steps = new List<string>();
        foreach (var level in levels)
            steps.Add(LevelDocument.Write(level, name));
        return steps;
    }

    static long Size(List<string> steps)
    {
        long size = 0;
        foreach (string s in steps)
            size += Written(s);
        return size;
    }

    /// <summary>Bytes the step takes in the file: as a JSON string, with its comma.</summary>
    static long Written(string step) => JsonValue.Create(step).ToJsonString().Length + 1;

    static JsonArray Array(List<string> steps)
    {
        var list = new JsonArray();
        foreach (string s in steps)
            list.Add(s);
        return list;
    }

    static List<EditedLevel>? Levels(JsonArray steps, out string why)
    {
        why = "";
        if (steps.Count > EditHistory.DefaultCapacity)
        {
            why = $"{steps.Count} steps, more than a history keeps ({EditHistory.DefaultCapacity})";
            return null;
        }
        var levels = new List<EditedLevel>();
        var problems = new List<LevelProblem>();
        for (int i = 0; i < steps.Count; i++)
        {
            var level = steps[i] is JsonValue v && v.TryGetValue(out string? step) ? LevelDocument.Read(step, problems) : null;
            if (level == null)
            {
                why = $"step {i + 1} is not a level: {(problems.Count > 0 ? string.Join("; ", problems) : "not text")}";
                return null;
            }
            levels.Add(level);
        }
        return levels;
    }
}
