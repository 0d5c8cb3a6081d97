using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Editor;

/// <summary>
/// Draws the level being edited with the real pieces: the ground lines built as the game builds
/// them, each placed template as itself, and markers for the points, spawns, scatter bounds and the
/// first view of a game. Rebuilt whole after each change; time stands still, so nothing moves.
/// </summary>
public sealed class EditorView
{
    const string MarkSprite = "editor/mark";
    const int MarkOrder = 40;
    static readonly Color PointColor = Color.FromBytes(255, 214, 64, 255);
    static readonly Color ActiveColor = Color.FromBytes(255, 96, 64, 255);
    internal static readonly Color VehicleColor = Color.FromBytes(64, 160, 255, 255);
    internal static readonly Color DollColor = Color.FromBytes(120, 230, 120, 255);
    static readonly Color BoundsColor = Color.FromBytes(255, 255, 255, 200);
    static readonly Color FrameColor = Color.FromBytes(255, 120, 220, 200);
    static readonly Color KeepOutColor = Color.FromBytes(255, 60, 60, 90);

    /// <summary>Half the height a game first shows around the spawn (units); the gameplay camera starts there.</summary>
    public const float GameViewHalfHeight = 12f;

    GameObject? root;

    public void Build(EditedLevel level, int activeChain, int selected, float markSize)
    {
        if (root != null)
            EngineObject.Destroy(root);
        root = new GameObject("Edited Level");
        root.SetActive(false);
        var loader = ContentLoader.Current;
        if (level.Backdrop.Length > 0 && loader.TryLoad(level.Backdrop) is { } backdrop)
            EngineObject.Instantiate(backdrop, new Vector3(0f, 12f, 20f), Quaternion.Identity, root.Transform);
        for (int c = 0; c < level.Ground.Count; c++)
            Ground(level.Ground[c], level.Backdrop, c == activeChain, markSize);
        for (int i = 0; i < level.Placed.Count; i++)
            Piece(loader, level.Placed[i], i == selected, markSize);
        if (level.VehicleSpawn is { } v)
            Frame(v, VehicleColor, markSize);
        if (level.NoVehicleSpawn is { } d)
            Box(d, new Vector2(markSize * 1.6f), DollColor);
        if (level.Bounds is { } b)
            Outline(new Vector2(b.XMin, b.YMin), new Vector2(b.XMax, b.YMax), BoundsColor, markSize * 0.3f);
        root.SetActive(true);
    }

    void Ground(GroundChain chain, string backdrop, bool active, float markSize)
    {
        if (chain.Points.Count >= 2 && float.IsFinite(chain.Thickness) && chain.Thickness > 0f)
        {
            var go = new GameObject("Ground");
            go.Transform.SetParent(root!.Transform, false);
            var line = go.AddComponent<GroundLine>();
            line.points = chain.Points.ToArray();
            line.thickness = chain.Thickness;
            line.surface = LevelDocument.SurfaceSprite(backdrop);
        }
        foreach (var p in chain.Points)
            Box(p, new Vector2(markSize), active ? ActiveColor : PointColor);
    }

    void Piece(ContentLoader loader, PlacedTemplate placed, bool selected, float markSize)
    {
        var template = loader.TryLoad(placed.Template);
        if (template == null)
            return;
        var at = new Vector3(placed.Position, 0f);
        var piece = EngineObject.Instantiate(template, at, Angles.FromZDegrees(placed.Rotation), root!.Transform);
        piece.Transform.LocalScale = new Vector3(placed.Scale, 1f);
        if (selected)
            Outline(placed.Position - new Vector2(markSize * 2f), placed.Position + new Vector2(markSize * 2f), ActiveColor, markSize * 0.25f);
    }

    /// <summary>The spawn, and around it the first view of a game with the HUD's corners kept out.</summary>
    void Frame(Vector2 spawn, Color color, float markSize)
    {
        Box(spawn, new Vector2(markSize * 1.6f), color);
        float halfH = GameViewHalfHeight, halfW = halfH * 16f / 9f;
        var lo = spawn - new Vector2(halfW, halfH);
        var hi = spawn + new Vector2(halfW, halfH);
        Outline(lo, hi, FrameColor, markSize * 0.25f);
        // The score panel sits along the top and the buttons along the bottom of the game's screen.
        Box(new Vector2(spawn.X, hi.Y - halfH * 0.12f), new Vector2(halfW * 2f, halfH * 0.24f), KeepOutColor);
        Box(new Vector2(spawn.X, lo.Y + halfH * 0.15f), new Vector2(halfW * 2f, halfH * 0.3f), KeepOutColor);
    }

    void Outline(Vector2 lo, Vector2 hi, Color color, float width)
    {
        var mid = (lo + hi) / 2f;
        var size = hi - lo;
        Box(new Vector2(mid.X, lo.Y), new Vector2(size.X, width), color);
        Box(new Vector2(mid.X, hi.Y), new Vector2(size.X, width), color);
        Box(new Vector2(lo.X, mid.Y), new Vector2(width, size.Y), color);
        Box(new Vector2(hi.X, mid.Y), new Vector2(width, size.Y), color);
    }

    /// <summary>A flat mark <paramref name="size"/> units across; the mark sprite is one unit square.</summary>
    void Box(Vector2 centre, Vector2 size, Color color)
    {
        var go = new GameObject("Mark");
        go.Transform.SetParent(root!.Transform, false);
        go.Transform.LocalPosition = new Vector3(centre, -1f);
        go.Transform.LocalScale = new Vector3(size, 1f);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.SpriteName = MarkSprite;
        sprite.SortingOrder = MarkOrder;
        sprite.Color = color;
    }
}
