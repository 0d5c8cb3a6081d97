/*
 * Runs the level editor's scene around an edit history that EditorSession holds, so the steps
 * outlive this behaviour. Awake adopts that history or starts one, then restores the camera;
 * OnEnable and OnDisable switch game time and the coin panel; OnDestroy hands the camera back and
 * finishes the recovery file. Redraw is the route from data to screen: it checks the selection
 * indexes against the current level, then rebuilds the drawing, tool label and inspector.
 */
using System.Globalization;
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress.CoinPanel;

namespace Tumbledown.Game.Editor;

/// <summary>
/// The editor scene: the level being edited under the mouse, its tools, files and the test game.
/// Time stands still here, so the pieces keep the pose they are placed in.
/// </summary>
public sealed partial class LevelEditor : Behaviour
{
    public const string SceneName = "editor";
    public const string GameplayScene = "gameplay";
    /// <summary>
    /// Limits on the camera's orthographic size, so the smaller number is the closer view.
    /// </summary>
    const float MinZoom = 4f;
    const float MaxZoom = 90f;
    const float Grid = 0.5f;

    public Camera? view;
    public UILabel? status;
    public UILabel? toolLabel;
    public UILabel? inspector;

    readonly EditorView drawn = new();
    EditorPalette palette = new();
    EditHistory history = new(new EditedLevel());
    /// <summary>
    /// Indexes into Level.Ground and Level.Placed, with -1 for none; Redraw drops one that has run
    /// past its list.
    /// </summary>
    int activeChain = -1;
    int selected = -1;
    int field;

    public EditedLevel Level => history.Current;

    public EditHistory History => history;

    protected override void Awake()
    {
        // NewLevel takes its backdrop from these families, so the palette has to be in place
        // before a new level is made.
        palette = EditorPalette.Load(ContentLoader.Current);
        // Without a data folder there is no writer, hence the null check in OnDestroy.
        recovery = EditorSession.DataFolder is { } data ? new RecoveryWriter(EditorRecovery.PathIn(data), RecoveryText) : null;
        history = EditorSession.History ?? StartingHistory();
        EditorSession.History = history;
        EditorSession.Playing = false;
        history.Changed += HistoryChanged;
        if (view != null)
        {
            if (EditorSession.CameraPosition is { } at)
                view.Transform.Position = at;
            // A zoom of 0 counts as none stored, and the camera keeps the scene's own size.
            if (EditorSession.Zoom > 0f)
                view.OrthographicSize = EditorSession.Zoom;
        }
    }

    protected override void OnEnable()
    {
        Time.TimeScale = 0f;
        ShowCoins(false);
    }

    protected override void Start()
    {
        Redraw();
        if (startMessage.Length > 0)
            Say(startMessage);
    }

    protected override void OnDisable()
    {
        // Sets normal speed outright; a scale in force before OnEnable is not restored.
        Time.TimeScale = 1f;
        ShowCoins(true);
    }

    /// <summary>The coin panel stays on from the menu; here nothing is bought and it would cover the tools.</summary>
    static void ShowCoins(bool shown) => ShopCoinUI.instance?.GameObject.SetActive(shown);

    protected override void OnDestroy()
    {
        // The session still holds the history, which would otherwise go on calling this destroyed
        // editor.
        history.Changed -= HistoryChanged;
        Remember();
        // Waits for a write in progress, then writes any later change before returning.
        recovery?.Flush();
    }

    /// <summary>A new level: the two starts and a drop area waiting for ground.</summary>
    EditedLevel NewLevel() => new()
    {
        VehicleSpawn = new Vector2(0f, 20f),
        NoVehicleSpawn = new Vector2(4f, 20f),
        Bounds = new ScatterBounds(40f, 120f, 2f, 25f),
        Backdrop = palette.Families.Count > 0 ? palette.Families[0] : "",
    };

    void Remember()
    {
        if (view == null)
            return;
        EditorSession.CameraPosition = view.Transform.Position;
        EditorSession.Zoom = view.OrthographicSize;
    }

    /// <summary>
    /// Grows with the view so marks keep their size on screen: an orthographic size of 20 gives 0.7
    /// units.
    /// </summary>
    float MarkSize => view != null ? view.OrthographicSize * 0.035f : 0.6f;

    void Redraw()
    {
        // An edit can shorten either list, and ShowInspector indexes Placed directly, so stale
        // indexes go before anything reads them.
        if (activeChain >= Level.Ground.Count)
            activeChain = -1;
        if (selected >= Level.Placed.Count)
            selected = -1;
        drawn.Build(Level, activeChain, selected, MarkSize);
        ShowTool();
        ShowInspector();
    }

    /// <summary>
    /// A missing pack or entry shows the key itself.
    /// </summary>
    static string Text(string key)
    {
        var pack = GameFlowData.instance?.selectedLangpack;
        return pack != null && pack.Has(key) ? pack[key] : key;
    }

    static string ToolText(EditorTool tool) => Text("editor.tool." + tool.ToString().ToLowerInvariant());

    /// <summary>A start point is named as its tool button names it, not by its name in the level file.</summary>
    static string DetailText(LevelProblem p) =>
        p.Key is LevelCheck.NoSpawn or LevelCheck.SpawnInAir && Enum.TryParse<EditorTool>(p.Detail, out var tool)
            ? ToolText(tool)
            : p.Detail;

    void Say(string text)
    {
        if (status != null)
            status.Text = text;
    }

    void ShowTool()
    {
        if (toolLabel == null)
            return;
        string tool = ToolText(EditorSession.Tool);
        // The remainder wraps the stored number into the list: with 5 templates, 7 names index 2.
        // The count test also prevents division by zero.
        if (EditorSession.Tool == EditorTool.Place && palette.Templates.Count > 0)
            tool += ": " + ShortName(palette.Templates[EditorSession.Template % palette.Templates.Count]);
        toolLabel.Text = tool + "   " + Text(EditorSession.Snap ? "editor.snapon" : "editor.snapoff");
    }

    /// <summary>
    /// Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole path.
    /// </summary>
    static string ShortName(string path) => path[(path.LastIndexOf('/') + 1)..];

    void ShowInspector()
    {
        if (inspector == null)
            return;
        if (selected < 0)
        {
            inspector.Text = Text("editor.help");
            return;
        }
        var piece = Level.Placed[selected];
        var lines = new List<string>
        {
            ShortName(piece.Template),
            string.Create(CultureInfo.InvariantCulture, $"x {piece.Position.X:0.##}  y {piece.Position.Y:0.##}  {piece.Rotation:0.#}°  ×{piece.Scale.X:0.##}"),
        };
        // Null for a template with no entry, which the loop condition turns into no lines.
        var fields = palette.fields.GetValueOrDefault(piece.Template);
        for (int i = 0; fields != null && i < fields.Count; i++)
        {
            var f = fields[i];
            // NaN stands for "not overridden" and is shown as a dash.
            float value = piece.Overrides.TryGetValue(f.key, out float v) ? v : float.NaN;
            string shown = float.IsNaN(value) ? "-" : value.ToString("0.##", CultureInfo.InvariantCulture);
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{(i == field ? "> " : "  ")}{f.key[(f.key.IndexOf('.', StringComparison.Ordinal) + 1)..]} {shown} {f.unit} ({f.min:0.##}..{f.max:0.##})"));
        }
        inspector.Text = string.Join("\n", lines);
    }

    /// <summary>The reasons the level cannot be played, in the player's language; empty when it can.</summary>
    public string ProblemsText()
    {
        var problems = LevelCheck.Problems(Level, palette);
        var lines = new List<string>();
        foreach (var p in problems)
            lines.Add(p.Detail.Length > 0 ? $"{Text(p.Key)}: {DetailText(p)}" : Text(p.Key));
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Rounds to the nearest half unit: 3.3 becomes 3.5. Exact midpoints go to the even multiple,
    /// so 0.25 becomes 0 and 0.75 becomes 1.
    /// </summary>
    Vector2 Snapped(Vector2 p) => EditorSession.Snap ? new Vector2(MathF.Round(p.X / Grid) * Grid, MathF.Round(p.Y / Grid) * Grid) : p;

    void Zoom(float notches)
    {
        if (view == null || notches == 0f)
            return;
        // Each positive notch multiplies the size by 0.88, so two take 20 to about 15.5, and
        // opposite notches cancel out unless a limit was hit.
        view.OrthographicSize = Math.Clamp(view.OrthographicSize * MathF.Pow(0.88f, notches), MinZoom, MaxZoom);
        // MarkSize follows the zoom, so the marks must be rebuilt.
        Redraw();
    }
}
