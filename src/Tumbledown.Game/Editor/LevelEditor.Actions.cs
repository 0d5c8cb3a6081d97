/*
 * Carries out the editor's commands, whether a button or a key asks for them. Those that change
 * the level pass an edit to history.Do, which makes them undoable, while tool, template and snap
 * live in EditorSession and are set directly. Commands on a piece act on the index in selected and
 * do nothing when it is negative. OpenNamed brings in a saved level, and Play turns the current
 * one into a loaded template, adds it to the game's catalogue and switches scene.
 */
using System.Globalization;
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Editor;

/// <summary>The editor's buttons; each also has a key (see <see cref="Keys"/>).</summary>
public sealed partial class LevelEditor
{
    public void ToolGround() => Choose(EditorTool.Ground);

    public void ToolPlace() => Choose(EditorTool.Place);

    public void ToolVehicleSpawn() => Choose(EditorTool.VehicleSpawn);

    public void ToolNoVehicleSpawn() => Choose(EditorTool.NoVehicleSpawn);

    public void ToolBounds() => Choose(EditorTool.Bounds);

    void Choose(EditorTool tool)
    {
        EditorSession.Tool = tool;
        ShowTool();
    }

    public void NextTemplate() => StepTemplate(1);

    public void PreviousTemplate() => StepTemplate(-1);

    void StepTemplate(int by)
    {
        int count = Math.Max(1, palette.Templates.Count);
        // Adding count after the first remainder keeps the index from going negative: with 5
        // templates, stepping back from 0 gives (-1 % 5 + 5) % 5 = 4. Count is at least 1, so an
        // empty palette does not divide by zero.
        EditorSession.Template = ((EditorSession.Template + by) % count + count) % count;
        EditorSession.Tool = EditorTool.Place;
        ShowTool();
    }

    public void NextBackdrop()
    {
        if (palette.Families.Count == 0)
            return;
        // IndexOf gives -1 for a backdrop the palette does not have, and -1 + 1 then picks the
        // first family.
        int at = palette.Families.IndexOf(Level.Backdrop);
        string next = palette.Families[(at + 1) % palette.Families.Count];
        history.Do(l => l.Backdrop = next);
    }

    public void ToggleSnap()
    {
        EditorSession.Snap = !EditorSession.Snap;
        ShowTool();
    }

    /// <summary>Ends the ground line being drawn: the next click starts another.</summary>
    public void NewLine()
    {
        activeChain = -1;
        Redraw();
    }

    public void Undo() => history.Undo();

    public void Redo() => history.Redo();

    public void DeleteSelected()
    {
        if (selected < 0)
            return;
        // The edit needs its own copy of the index: it reads the variable when it runs, and by
        // then selected is already -1.
        int index = selected;
        selected = -1;
        history.Do(l => l.Placed.RemoveAt(index));
    }

    public void CopySelected()
    {
        if (selected < 0)
            return;
        var copy = Level.Placed[selected].Clone();
        copy.Position += new Vector2(2f, 0f);
        history.Do(l => l.Placed.Add(copy));
        // The copy went in at the end, so this index is right only once Do has applied the edit.
        selected = Level.Placed.Count - 1;
        Redraw();
    }

    void Turn(float degrees)
    {
        if (selected < 0)
            return;
        int index = selected;
        // The remainder keeps its sign: 350 + 15 gives 5, and -350 - 15 gives -5.
        history.Do(l => l.Placed[index].Rotation = (l.Placed[index].Rotation + degrees) % 360f);
    }

    void Grow(float factor)
    {
        if (selected < 0)
            return;
        int index = selected;
        history.Do(l =>
        {
            var s = l.Placed[index].Scale * factor;
            l.Placed[index].Scale = Vector2.Clamp(s, new Vector2(LevelLimits.MinScale), new Vector2(LevelLimits.MaxScale));
        });
    }

    /// <summary>Moves the chosen field of the inspector by a twentieth of its range, inside the range.</summary>
    void Nudge(int steps)
    {
        if (selected < 0 || palette.fields.GetValueOrDefault(Level.Placed[selected].Template) is not { Count: > 0 } fields)
            return;
        var f = fields[field % fields.Count];
        int index = selected;
        float step = (f.max - f.min) / 20f;
        // A field without an override starts from the middle of its range: for 0 to 10 the step is
        // 0.5, and the first nudge up gives 5.5.
        float from = Level.Placed[index].Overrides.TryGetValue(f.key, out float v) ? v : (f.min + f.max) / 2f;
        history.Do(l => l.Placed[index].Overrides[f.key] = Math.Clamp(from + steps * step, f.min, f.max), "field " + f.key);
    }

    void NextField()
    {
        field++;
        if (selected >= 0 && palette.fields.GetValueOrDefault(Level.Placed[selected].Template) is { Count: > 0 } fields)
            field %= fields.Count;
        ShowInspector();
    }

    /// <summary>Opens a saved level. With its saved edit history it comes back with every step of it; without, opening is one more step.</summary>
    void OpenNamed(string name)
    {
        var folder = new LevelFolder(EditorSession.DataFolder!);
        string? text = folder.Open(name, out string error);
        var problems = new List<LevelProblem>();
        var level = text != null ? LevelDocument.Read(text, problems) : null;
        if (level == null)
        {
            Say(string.Format(CultureInfo.InvariantCulture, Text("editor.openfailed"), name, text == null ? error : string.Join("; ", problems)));
            return;
        }
        EditorSession.Name = name;
        // A restored history takes the place of the current one; without it the file's level goes
        // in as an edit of the history already running.
        if (OpenHistory(folder.HistoryPathOf(name)!, name, text!, level) is { } restored)
        {
            UseHistory(restored);
        }
        else
        {
            var opened = level;
            history.Do(l => Replace(l, opened));
        }
        Say(string.Format(CultureInfo.InvariantCulture, Text("editor.opened"), name));
    }

    /// <summary>Opening is one more step, so it too can be undone.</summary>
    static void Replace(EditedLevel into, EditedLevel from)
    {
        // Refills the level in place, so the two must be different objects, or clearing would
        // empty the source before it is cloned. The clone keeps later edits from reaching the
        // pieces and lines of the opened level, which the edit still holds.
        into.Ground.Clear();
        into.Placed.Clear();
        var copy = from.Clone();
        into.Ground.AddRange(copy.Ground);
        into.Placed.AddRange(copy.Placed);
        into.VehicleSpawn = copy.VehicleSpawn;
        into.NoVehicleSpawn = copy.NoVehicleSpawn;
        into.Bounds = copy.Bounds;
        into.Backdrop = copy.Backdrop;
    }

    /// <summary>The best of a level not yet saved goes under this name and its text.</summary>
    const string UnsavedName = "unsaved";

    /// <summary>Starts a game on the level as it is, unless it cannot be played; then says why.</summary>
    public void Play()
    {
        string problems = ProblemsText();
        if (problems.Length > 0)
        {
            Say(problems);
            return;
        }
        var catalogue = GameFlowData.instance;
        Template template;
        try
        {
            string json = LevelDocument.Write(Level, EditorSession.Name);
            // The game gets the level by way of its written document, so loading can fail here,
            // before the catalogue or the playing flag is touched.
            template = ContentLoader.Current.Load(EditorSession.AddDocument(CustomLevelKey.Keyed(EditorSession.Name.Length > 0 ? EditorSession.Name : UnsavedName, json)));
        }
        catch (ContentException e)
        {
            Say(e.Message);
            return;
        }
        var level = catalogue?.AddLevel(template);
        if (catalogue == null || level == null)
        {
            Say("no catalogue to play in");
            return;
        }
        // The checks that can turn play down are all passed. The scene load comes last, once the
        // chosen prefab, the playing flag and normal time are set.
        catalogue.levelPrefab = level;
        Remember();
        EditorSession.Playing = true;
        Time.TimeScale = 1f;
        SceneManager.LoadScene(GameplayScene);
    }

    public void Back()
    {
        Remember();
        SceneNavigation.LeaveForMenu(GameFlowData.instance, showLevelsList: false);
    }
}
