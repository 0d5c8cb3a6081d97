using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.UI;

/// <summary>
/// A clipping panel whose content the pointer drags. Dragging moves the panel's object and shifts
/// its clip back by the same amount, so the window stays where it is while the content slides.
/// Let go, the content coasts and slows down, then springs back inside the window. A drag that
/// starts anywhere inside (an entry's button included) drags the view; it then cancels that click.
/// Moves run in real time, so a list scrolls while the game is paused.
/// </summary>
public sealed class UIScrollView : Behaviour
{
    UIPanel? panel;
    Vector2 momentum;
    Vector2 dragVelocity;
    bool pressed;
    bool settling;

    public UIScrollMovement Movement { get; set; } = UIScrollMovement.Vertical;

    /// <summary>Keep the content inside the window: spring back when dragged past an end.</summary>
    public bool RestrictWithinPanel { get; set; } = true;

    /// <summary>Share of the release speed kept as coasting speed.</summary>
    public float MomentumAmount { get; set; } = 1f;

    /// <summary>How fast coasting dies away, per second.</summary>
    public float Dampen { get; set; } = 6f;

    /// <summary>How fast the content springs back into the window, per second.</summary>
    public float SpringStrength { get; set; } = 13f;

    public bool IsDragging => pressed;

    /// <summary>True while the content coasts or springs back.</summary>
    public bool IsMoving => settling;

    public UIPanel Panel
    {
        get
        {
            if (panel == null || panel.IsDestroyed)
            {
                panel = GetComponent<UIPanel>();
                if (panel == null)
                {
                    // A scroll view is a window on its content: without an authored panel it clips to a default one.
                    Log.Warning($"scroll view {GameObject.Name} has no UIPanel; adding a clipping one");
                    panel = GameObject.AddComponent<UIPanel>();
                    panel.Clipping = true;
                }
            }
            return panel;
        }
    }

    protected internal override void Awake() => _ = Panel;

    internal void Press(bool down)
    {
        pressed = down;
        if (down)
        {
            momentum = Vector2.Zero;
            dragVelocity = Vector2.Zero;
            settling = false;
        }
        else
        {
            momentum = dragVelocity * MomentumAmount;
            settling = true;
        }
    }

    /// <summary>Moves the content by <paramref name="delta"/> virtual pixels, along the allowed axes.</summary>
    public void Drag(Vector2 delta)
    {
        delta = Constrain(delta);
        MoveRelative(delta);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
            dragVelocity = Vector2.Lerp(dragVelocity, delta / dt, 0.5f);
    }

    /// <summary>Virtual pixels one notch of the mouse wheel moves the content.</summary>
    public const float WheelStep = 120f;

    /// <summary>The mouse wheel: a notch down shows what comes next, then the content settles inside the window.</summary>
    public void Wheel(float notches)
    {
        if (pressed || notches == 0f)
            return;
        MoveRelative(Constrain(new Vector2(notches, -notches) * WheelStep));
        momentum = Vector2.Zero;
        settling = true;
    }

    Vector2 Constrain(Vector2 delta) => Movement switch
    {
        UIScrollMovement.Horizontal => new Vector2(delta.X, 0f),
        UIScrollMovement.Vertical => new Vector2(0f, delta.Y),
        _ => delta,
    };

    /// <summary>Slides the content by <paramref name="delta"/> (virtual pixels) while the window stays put.</summary>
    public void MoveRelative(Vector2 delta)
    {
        if (delta == Vector2.Zero)
            return;
        var p = Panel;
        var parentScale = ParentScale();
        var local = new Vector2(
            parentScale.X == 0f ? 0f : delta.X / parentScale.X,
            parentScale.Y == 0f ? 0f : delta.Y / parentScale.Y);
        Transform.LocalPosition += new Vector3(local, 0f);
        var ownScale = Transform.LocalScale;
        p.ClipOffset -= new Vector2(ownScale.X == 0f ? 0f : local.X / ownScale.X, ownScale.Y == 0f ? 0f : local.Y / ownScale.Y);
    }

    /// <summary>Puts the content back at its start: its top (vertical) or left (horizontal) edge at the window's, and stops any motion.</summary>
    public void ResetPosition()
    {
        momentum = Vector2.Zero;
        dragVelocity = Vector2.Zero;
        settling = false;
        if (!UISystem.TryGetContentBounds(Transform, out var content))
            return;
        var clip = Panel.LocalClipRect;
        var offset = new Vector2(clip.X - content.X, clip.Top - content.Top);
        MoveLocal(Constrain(offset));
    }

    /// <summary>How far the content must move (in the panel's units) to sit inside the window again.</summary>
    public Vector2 ConstrainOffset()
    {
        if (!UISystem.TryGetContentBounds(Transform, out var content))
            return Vector2.Zero;
        var clip = Panel.LocalClipRect;
        float x = AxisOffset(content.X, content.Right, clip.X, clip.Right, alignToMin: true);
        float y = AxisOffset(content.Y, content.Top, clip.Y, clip.Top, alignToMin: false);
        return Constrain(new Vector2(x, y));
    }

    static float AxisOffset(float contentMin, float contentMax, float clipMin, float clipMax, bool alignToMin)
    {
        // Content shorter than the window rests at the start edge (left, or top).
        if (contentMax - contentMin <= clipMax - clipMin)
            return alignToMin ? clipMin - contentMin : clipMax - contentMax;
        if (contentMin > clipMin)
            return clipMin - contentMin;
        if (contentMax < clipMax)
            return clipMax - contentMax;
        return 0f;
    }

    void MoveLocal(Vector2 local)
    {
        if (local == Vector2.Zero)
            return;
        var scale = Transform.LocalScale;
        MoveRelative(new Vector2(local.X * scale.X, local.Y * scale.Y) * ParentScale());
    }

    Vector2 ParentScale() => Transform.Parent == null ? Vector2.One : UISystem.PoseOf(Transform.Parent).Scale;

    protected internal override void Update()
    {
        if (pressed || !settling)
            return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f)
            return;
        if (momentum.LengthSquared() > 1f)
        {
            MoveRelative(Constrain(momentum * dt));
            momentum *= MathF.Exp(-Dampen * dt);
        }
        else
        {
            momentum = Vector2.Zero;
        }
        var back = RestrictWithinPanel ? ConstrainOffset() : Vector2.Zero;
        if (back != Vector2.Zero)
        {
            // Past an end the coasting stops and the spring takes over.
            momentum = Vector2.Zero;
            if (back.LengthSquared() < 0.25f)
                MoveLocal(back);
            else
                MoveLocal(back * (1f - MathF.Exp(-SpringStrength * dt)));
        }
        else if (momentum == Vector2.Zero)
        {
            settling = false;
        }
    }
}
