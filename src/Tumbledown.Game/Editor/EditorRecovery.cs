using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumbledown.Game.Editor;

/// <summary>
/// The level being edited and its undo steps as they were a moment ago, kept in the data folder
/// while the editor is used, so what was done since the last save outlives a crash or a closed
/// window. The level and its steps are read back with the same checks as a level file and its history.
/// </summary>
public static class EditorRecovery
{
    public const string FileName = "editor.recovery";

    /// <summary>The history's own bound, its level and room for the escapes a level text takes inside another document.</summary>
    public const long MaxBytes = EditHistoryFile.MaxBytes + 3L * LevelLimits.MaxFileBytes;

    const string NameField = "name";
    const string LevelField = "level";
    const string HistoryField = "history";

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>
    /// Copies what is to be kept, on the editor's thread (a few milliseconds for a full history), and
    /// returns the costly part, writing it out as text, to run on another while edits go on.
    /// </summary>
    public static Func<string> Capture(EditHistory history, string name)
    {
        ArgumentNullException.ThrowIfNull(history);
        var current = history.Current.Clone();
        var undo = history.UndoSteps.Select(s => s.Clone()).ToList();
        var redo = history.RedoSteps.Select(s => s.Clone()).ToList();
        return () => Write(new EditHistory(current, undo, redo), name);
    }

    /// <summary>The recovery text of <paramref name="history"/>, whose level is saved (or not yet) under <paramref name="name"/>.</summary>
    public static string Write(EditHistory history, string name)
    {
        ArgumentNullException.ThrowIfNull(history);
        string level = LevelDocument.Write(history.Current, name);
        var root = new JsonObject
        {
            [NameField] = name,
            [LevelField] = level,
            // Nested as a document, not as one string: escaping a text of megabytes rents buffers
            // six times its length from the shared pool, which keeps them for the rest of the run.
            [HistoryField] = EditHistoryFile.Document(history, level, name),
        };
        return root.ToJsonString();
    }

    /// <summary>The history kept in <paramref name="text"/> and the name its level goes by; null with the reason when it cannot be used.</summary>
    public static EditHistory? Read(string text, out string name, out string why)
    {
        name = "";
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            why = $"not an editor recovery: {e.Message}";
            return null;
        }
        if (root is not JsonObject doc || !TryText(doc, NameField, out string typed)
            || !TryText(doc, LevelField, out string levelText) || !TryHistory(doc, out string historyText))
        {
            why = "not an editor recovery";
            return null;
        }
        var problems = new List<LevelProblem>();
        var level = LevelDocument.Read(levelText, problems);
        if (level == null)
        {
            why = $"its level is not a level: {string.Join("; ", problems)}";
            return null;
        }
        name = LevelFolder.SafeName(typed) ?? "";
        return EditHistoryFile.Read(historyText, levelText, level, out why);
    }

    /// <summary>The history nested as a document, or kept as a string by the first builds that wrote recoveries.</summary>
    static bool TryHistory(JsonObject doc, out string text)
    {
        if (doc[HistoryField] is JsonObject nested)
        {
            text = nested.ToJsonString();
            return true;
        }
        return TryText(doc, HistoryField, out text);
    }

    static bool TryText(JsonObject doc, string field, out string text)
    {
        text = "";
        return doc[field] is JsonValue v && v.TryGetValue(out string? s) && (text = s) != null;
    }
}
