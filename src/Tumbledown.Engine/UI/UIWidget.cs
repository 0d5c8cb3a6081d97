using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.UI;

/// <summary>
/// A rectangle of the UI, in virtual pixels, placed by its object's transform. A plain widget draws
/// nothing (a container, a touch area's size); labels and sprites draw into it. Its colour's alpha
/// multiplies down to the widgets below it. Draw order within a panel: <see cref="Depth"/>, then tree order.
/// </summary>
public class UIWidget : Behaviour
{
    float width = 100f;
    float height = 100f;

    /// <summary>Width in virtual pixels, before the transform's scale.</summary>
    public virtual float Width
    {
        get => width;
        set => width = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Height in virtual pixels, before the transform's scale.</summary>
    public virtual float Height
    {
        get => height;
        set => height = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public UIPivot Pivot { get; set; } = UIPivot.Center;

    /// <summary>Draw order within the widget's panel: higher is drawn later, over lower.</summary>
    public int Depth { get; set; }

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Mathf.Clamp01(value));
    }

    /// <summary>A button's pressed or disabled look, multiplied into the colour when drawn; the widget's own colour stays the game's.</summary>
    internal Color Tint = Color.White;

    /// <summary>The pivot as a share of the rectangle: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 PivotOffset => PivotToOffset(Pivot);

    public static Vector2 PivotToOffset(UIPivot pivot) => pivot switch
    {
        UIPivot.TopLeft => new(0f, 1f),
        UIPivot.Top => new(0.5f, 1f),
        UIPivot.TopRight => new(1f, 1f),
        UIPivot.Left => new(0f, 0.5f),
        UIPivot.Right => new(1f, 0.5f),
        UIPivot.BottomLeft => new(0f, 0f),
        UIPivot.Bottom => new(0.5f, 0f),
        UIPivot.BottomRight => new(1f, 0f),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>The widget's rectangle on the virtual screen at <paramref name="pose"/>, turns ignored.</summary>
    public RectF RectAt(in UIPose pose)
    {
        var scale = pose.AbsScale;
        float w = Width * scale.X, h = Height * scale.Y;
        var p = PivotOffset;
        return new RectF(pose.Position.X - p.X * w, pose.Position.Y - p.Y * h, w, h);
    }

    /// <summary>The widget's rectangle on the virtual screen now, from its transforms up to its root.</summary>
    public RectF ScreenRect => RectAt(UISystem.PoseOf(Transform));

    /// <summary>Adds the widget's draw commands; <paramref name="color"/> already carries the inherited alpha.</summary>
    internal virtual void Fill(DrawList list, in UIPose pose, Color color)
    {
    }

    /// <summary>Appends a command covering the widget's rectangle at <paramref name="pose"/>, for the widget to finish.</summary>
    internal ref DrawCommand AddRect(DrawList list, in UIPose pose, Color color, DrawKind kind)
    {
        var scale = pose.AbsScale;
        ref var c = ref list.Add();
        c.Kind = kind;
        c.Position = pose.Position;
        c.Size = new Vector2(Width * scale.X, Height * scale.Y);
        c.Pivot = PivotOffset;
        c.Rotation = pose.Rotation;
        c.Color = color;
        return ref c;
    }
}
