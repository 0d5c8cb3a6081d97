using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Hazards;

namespace Tumbledown.Game.Gameplay;

/// <summary>
/// A stretch of level ground written as the line of its top surface: each pair of neighbouring
/// points becomes a solid slab of <see cref="thickness"/> hanging below the line, so a level
/// document spells its terrain in one line instead of a block of boxes. The slabs are built once,
/// as children; a copy of a built line keeps the copied slabs.
/// </summary>
public sealed class GroundLine : Behaviour
{
    /// <summary>The top surface, left to right, in the line's own space (units).</summary>
    public Vector2[] points = [];

    /// <summary>Depth of the slab under the line (units).</summary>
    public float thickness = 4f;

    public float friction = 0.8f;

    /// <summary>The strip drawn along the top, such as "sprite:levels/ground_top_meadow"; empty draws none.</summary>
    public string surface = "";

    /// <summary>Height of the surface strip (units).</summary>
    public const float SURFACE_DEPTH = 0.45f;

    /// <summary>How far the dark rim shows around a slab (units).</summary>
    public const float RIM = 0.25f;

    const string FillSprite = "levels/level_ground";
    const string RimSprite = "levels/edge";

    /// <summary>
    /// Triangles, apex up in their 2×2 box, that close a bend. One word each: pictures of the folder
    /// that share a last word get an atlas page of their own, and these are drawn with every slab.
    /// </summary>
    const string WedgeSprite = "levels/bendfill";
    const string RimWedgeSprite = "levels/bendedge";

    /// <summary>How far a bend's wedge reaches into the slabs beside it, so no hairline of sky shows where they meet (units).</summary>
    const float WEDGE_OVERLAP = 0.04f;
    const int RimOrder = -8;
    const int FillOrder = -7;
    const int SurfaceOrder = -6;

    protected override void Awake()
    {
        if (Transform.ChildCount > 0 || thickness <= 0f)
            return;
        var line = Distinct(points);
        for (int i = 0; i + 1 < line.Count; i++)
            BuildSlab(i, line[i], line[i + 1], trimStart: Bends(line, i), trimEnd: Bends(line, i + 1));
        for (int i = 1; i + 1 < line.Count; i++)
            CloseBend(i, line[i - 1], line[i], line[i + 1]);
    }

    /// <summary>A point written twice would make a slab of no length and hide the bend it sits on.</summary>
    static List<Vector2> Distinct(Vector2[] written)
    {
        var line = new List<Vector2>(written.Length);
        foreach (var p in written)
        {
            if (line.Count == 0 || Vector2.DistanceSquared(line[^1], p) > 1e-6f)
                line.Add(p);
        }
        return line;
    }

    /// <summary>True where the line turns at point <paramref name="i"/> (never at its ends).</summary>
    static bool Bends(List<Vector2> line, int i) =>
        i > 0 && i + 1 < line.Count && MathF.Abs(Cross(Vector2.Normalize(line[i] - line[i - 1]), Vector2.Normalize(line[i + 1] - line[i]))) > 1e-4f;

    /// <summary>
    /// The outline reaches past a slab's ends so the line's ends are framed; at a bend that reach
    /// would stick out over the next slope as a tooth or show in the seam, so there it stops flush
    /// and the bend's wedge draws the outline instead.
    /// </summary>
    void BuildSlab(int index, Vector2 from, Vector2 to, bool trimStart, bool trimEnd)
    {
        var along = to - from;
        float length = along.Length();
        var down = Normal(along) * (-thickness / 2f);
        var slab = Piece("Slab" + index, (from + to) / 2f + down, Angle(along), new Vector2(length / 2f, thickness / 2f));
        slab.Layer = LayerMask.NameToLayer("Ground");
        var box = slab.AddComponent<BoxCollider>();
        box.Size = new Vector2(2f, 2f);
        box.Friction = friction;
        slab.AddComponent<Ground>();
        Picture(slab, FillSprite, FillOrder).Color = Level.GROUND_TINT;
        float startRim = trimStart ? 0f : RIM;
        float endRim = trimEnd ? 0f : RIM;
        var rim = Child(slab, "Outline", new Vector2((endRim - startRim) / length, 0f),
            new Vector2(2f * (length + startRim + endRim) / length, 2f * (thickness + 2f * RIM) / thickness));
        Picture(rim, RimSprite, RimOrder);
        if (surface.Length == 0)
            return;
        float depth = MathF.Min(SURFACE_DEPTH, thickness);
        var strip = Child(slab, "Surface", new Vector2(0f, 1f - depth / thickness), new Vector2(2f, 2f * depth / thickness));
        Picture(strip, surface, SurfaceOrder);
    }

    /// <summary>
    /// At a bend the two slabs' end faces, both square to their slopes, fan apart on the outer
    /// side of the turn: where the line turns up, a notch in the ground between them from the bend
    /// down to their bottom corners; where it turns down, a gap in the outline over the bend.
    /// A triangle closes each exactly, so nothing of it stands above the surface or below the slabs.
    /// </summary>
    void CloseBend(int index, Vector2 previous, Vector2 bend, Vector2 next)
    {
        var before = bend - previous;
        var after = next - bend;
        float turn = Cross(Vector2.Normalize(before), Vector2.Normalize(after));
        if (MathF.Abs(turn) <= 1e-4f)
            return;
        var middle = Vector2.Normalize(Vector2.Normalize(before) + Vector2.Normalize(after));
        var up = Normal(middle);
        var side = Normal(before);
        if (turn < 0f)
        {
            // Turning down: the top outlines part above the bend; a small wedge, point down, joins them.
            float capDepth = RIM * Vector2.Dot(side, up);
            float capHalfWidth = RIM * MathF.Abs(Vector2.Dot(side, middle)) + WEDGE_OVERLAP;
            var cap = Piece("Joint" + index, bend + up * (capDepth / 2f), Angle(middle) + 180f, new Vector2(capHalfWidth, capDepth / 2f));
            Picture(cap, RimWedgeSprite, RimOrder);
            return;
        }
        float depth = thickness * Vector2.Dot(side, up);
        float halfWidth = thickness * MathF.Abs(Vector2.Dot(side, middle)) + WEDGE_OVERLAP;
        var joint = Piece("Joint" + index, bend - up * (depth / 2f), Angle(middle), new Vector2(halfWidth, depth / 2f));
        Picture(joint, WedgeSprite, FillOrder).Color = Level.GROUND_TINT;
        var rim = Child(joint, "Outline", new Vector2(0f, -RIM / depth), new Vector2((halfWidth + RIM) / halfWidth, (depth + RIM) / depth));
        Picture(rim, RimWedgeSprite, RimOrder);
    }

    GameObject Piece(string name, Vector2 centre, float degrees, Vector2 scale)
    {
        var go = Child(GameObject, name, centre, scale);
        go.Transform.LocalRotationZ = degrees;
        return go;
    }

    static GameObject Child(GameObject parent, string name, Vector2 position, Vector2 scale)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        go.Transform.LocalScale = new Vector3(scale, 1f);
        return go;
    }

    static SpriteRenderer Picture(GameObject go, string sprite, int order)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.SpriteName = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    static Vector2 Normal(Vector2 along) => Vector2.Normalize(new Vector2(-along.Y, along.X));

    static float Angle(Vector2 along) => MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
