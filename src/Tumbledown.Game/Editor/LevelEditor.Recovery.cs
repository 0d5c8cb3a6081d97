using System.Globalization;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Editor;

/// <summary>
/// Where the editor's work starts from, and how it is kept safe between saves: the file asked for
/// with its history beside it, else the work a closed or crashed editor left in the recovery file,
/// else a new level.
/// </summary>
public sealed partial class LevelEditor
{
    RecoveryWriter? recovery;
    string startMessage = "";

    EditHistory StartingHistory()
    {
        if (EditorSession.OpenFile is { } file)
        {
            EditorSession.OpenFile = null;
            if (OpenedFile(file) is { } opened)
                return opened;
        }
        return Recovered() ?? new EditHistory(NewLevel());
    }

    /// <summary>A level file from anywhere, with its saved history when the one beside it belongs to this text of the level.</summary>
    static EditHistory? OpenedFile(string file)
    {
        string? text = LevelFolder.ReadLevelFile(file, file, out string error);
        var problems = new List<LevelProblem>();
        var level = text != null ? LevelDocument.Read(text, problems) : null;
        if (level == null)
        {
            Log.Warning(text == null ? error : $"{file}: {string.Join("; ", problems)}");
            return null;
        }
        EditorSession.Name = LevelFolder.SafeName(Path.GetFileNameWithoutExtension(file)) ?? "";
        string historyPath = Path.ChangeExtension(file, EditHistoryFile.Extension);
        return OpenHistory(historyPath, Path.GetFileNameWithoutExtension(file), text!, level) ?? new EditHistory(level);
    }

    /// <summary>The work left in the recovery file, or null (none, or damaged: then a log line says why and it is left alone).</summary>
    EditHistory? Recovered()
    {
        if (recovery == null || !File.Exists(recovery.Path))
            return null;
        string? text = LevelFolder.ReadFile(recovery.Path, "the file", "an editor recovery", EditorRecovery.MaxBytes, out string error);
        string name = "";
        var restored = text != null ? EditorRecovery.Read(text, out name, out error) : null;
        if (restored == null)
        {
            Log.Warning($"the editor's recovery {recovery.Path} is not used: {error}; the editor starts afresh");
            return null;
        }
        EditorSession.Name = name;
        startMessage = string.Format(CultureInfo.InvariantCulture, Text("editor.recovered"), restored.UndoCount);
        Log.Info($"the editor took up the unsaved work of {recovery.Path} ({restored.UndoCount} steps to undo)");
        return restored;
    }

    Func<string> RecoveryText() => EditorRecovery.Capture(history, EditorSession.Name);

    void HistoryChanged()
    {
        recovery?.Changed();
        Redraw();
    }
}
