using System.Globalization;
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.UI;

namespace Tumbledown.Game.Editor;

/// <summary>
/// The files panel: Save asks for a name (typed, or a saved one clicked to write over), Open lists
/// the saved levels to click, narrowed to the names holding what is typed, so a level of a long
/// folder is found by typing a part of its name.
/// </summary>
public sealed partial class LevelEditor
{
    public const int ListedFiles = 7;

    public GameObject? filesPanel;
    public UILabel? filesTitle;
    public UILabel? nameLabel;
    public GameObject? confirmButton;
    public UIGrid? fileList;
    public Template? fileEntryPrefab;

    readonly NameField nameField = new();
    readonly List<EditorFileEntry> fileEntries = new();
    bool saving;

    public bool FilesOpen => filesPanel != null && filesPanel.ActiveSelf;

    /// <summary>Save: the name field, holding the level's name (or a free one to start from).</summary>
    public void Save()
    {
        if (EditorSession.DataFolder is not { } data)
        {
            Say(string.Format(CultureInfo.InvariantCulture, Text("editor.savefailed"), "no data folder"));
            return;
        }
        nameField.Set(EditorSession.Name.Length > 0 ? EditorSession.Name : FreeName(new LevelFolder(data)));
        ShowFiles(saving: true);
    }

    /// <summary>Open: the saved levels to choose from.</summary>
    public void Open()
    {
        if (EditorSession.DataFolder is not { } data)
            return;
        if (new LevelFolder(data).Names().Count == 0)
        {
            Say(Text("editor.nolevels"));
            return;
        }
        nameField.Set("");
        ShowFiles(saving: false);
    }

    public void ConfirmSave()
    {
        if (!saving)
            return;
        string? name = LevelFolder.SafeName(nameField.Text);
        if (name == null)
        {
            Say(Text("editor.badname"));
            return;
        }
        CloseFiles();
        SaveAs(name);
    }

    public void CloseFiles()
    {
        filesPanel?.SetActive(false);
        Redraw();
    }

    /// <summary>A name of the list clicked: opened, or while saving taken into the field.</summary>
    public void ChooseFile(string name)
    {
        if (saving)
        {
            nameField.Set(name);
            ShowName();
            return;
        }
        CloseFiles();
        OpenNamed(name);
    }

    void ShowFiles(bool saving)
    {
        this.saving = saving;
        filesPanel?.SetActive(true);
        confirmButton?.SetActive(saving);
        if (filesTitle != null)
            filesTitle.Text = Text(saving ? "editor.savetitle" : "editor.opentitle");
        ShowName();
    }

    /// <summary>While the panel is open the keys type the name (Enter saves, Esc closes) instead of editing.</summary>
    void TypeName(InputState input)
    {
        if (input.GetKeyDown(Key.Escape))
        {
            CloseFiles();
            return;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            ConfirmSave();
            return;
        }
        if (nameField.Take(input.Typed))
            ShowName();
    }

    void ShowName()
    {
        if (nameLabel != null)
            nameLabel.Text = nameField.Text + "|";
        ListFiles();
    }

    void ListFiles()
    {
        if (fileList == null || fileEntryPrefab == null || EditorSession.DataFolder is not { } data)
            return;
        // Saving lists every level to write over; opening, those whose name holds what is typed.
        string typed = saving ? "" : nameField.Text;
        var names = new LevelFolder(data).Names().FindAll(n => n.Contains(typed, StringComparison.OrdinalIgnoreCase));
        while (fileEntries.Count < Math.Min(names.Count, ListedFiles))
        {
            var entry = fileEntryPrefab.Instantiate(fileList.Transform).GetComponent<EditorFileEntry>();
            if (entry == null)
            {
                Log.Error($"{fileEntryPrefab.Path} has no EditorFileEntry on its root");
                return;
            }
            entry.Transform.LocalScale = Vector3.One;
            fileEntries.Add(entry);
        }
        for (int i = 0; i < fileEntries.Count; i++)
        {
            bool shown = i < names.Count;
            fileEntries[i].GameObject.SetActive(shown);
            if (shown)
                fileEntries[i].Show(names[i], this);
        }
        fileList.Reposition();
    }

    void SaveAs(string name)
    {
        var folder = new LevelFolder(EditorSession.DataFolder!);
        string text = LevelDocument.Write(Level, name);
        bool saved = folder.Save(name, text, out string error);
        if (saved)
        {
            EditorSession.Name = name;
            if (SaveHistory(folder, name, text))
                recovery?.Discard();
        }
        Say(string.Format(CultureInfo.InvariantCulture, Text(saved ? "editor.saved" : "editor.savefailed"), saved ? name : error));
    }

    static string FreeName(LevelFolder folder)
    {
        var taken = new HashSet<string>(folder.Names(), StringComparer.OrdinalIgnoreCase);
        for (int i = 1; ; i++)
        {
            string name = "level" + i.ToString(CultureInfo.InvariantCulture);
            if (!taken.Contains(name))
                return name;
        }
    }

    bool SaveHistory(LevelFolder folder, string name, string levelText)
    {
        if (folder.SaveHistory(name, EditHistoryFile.Write(history, levelText, name), out string error))
            return true;
        Log.Warning(error);
        return false;
    }

    /// <summary>The history saved with the level, or null (none, damaged, or of another version of the level) with a log line saying why.</summary>
    static EditHistory? OpenHistory(string path, string name, string levelText, EditedLevel level)
    {
        string? text = LevelFolder.ReadHistoryFile(path, name, out string error);
        if (text == null)
        {
            if (File.Exists(path))
                Log.Warning($"{error}; undo starts afresh");
            return null;
        }
        var restored = EditHistoryFile.Read(text, levelText, level, out string why);
        if (restored == null)
            Log.Warning($"the edit history of {name} is not used: {why}; undo starts afresh");
        return restored;
    }

    /// <summary>Edits go on in <paramref name="next"/> from now on.</summary>
    void UseHistory(EditHistory next)
    {
        history.Changed -= HistoryChanged;
        history = next;
        EditorSession.History = history;
        history.Changed += HistoryChanged;
        recovery?.Changed();
        selected = activeChain = -1;
        Redraw();
    }
}
