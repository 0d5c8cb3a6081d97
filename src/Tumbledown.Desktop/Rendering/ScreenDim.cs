using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// A translucent black rectangle over the whole screen (the dim behind a dialog) darkens everything
/// drawn before it by the same factor. Blending is linear in premultiplied colour, so drawing those
/// earlier pictures with their colour scaled by that factor, and the dim not at all, gives the same
/// picture without a whole screen of extra blended fill.
/// </summary>
public readonly record struct ScreenDim(int Layer, int Index, float Shade)
{
    public static readonly ScreenDim None = new(-1, -1, 1f);

    public bool Exists => Layer >= 0;

    /// <summary>The last such dim in the UI (layer 1) or the overlay (layer 2) of <paramref name="frame"/>, or <see cref="None"/>.</summary>
    public static ScreenDim Find(RenderFrame frame)
    {
        var found = Last(frame.Overlay, 2, frame.UiSize);
        return found.Exists ? found : Last(frame.Ui, 1, frame.UiSize);
    }

    /// <summary>
    /// Whether the UI or the overlay of <paramref name="frame"/> lays something over the whole
    /// screen: a dim of any colour, tinted picture or solid. The world under it is then a backdrop
    /// (an end card's, a pause's), however it stirs.
    /// </summary>
    public static bool WorldIsBackdrop(RenderFrame frame) => Covered(frame.Ui, frame.UiSize) || Covered(frame.Overlay, frame.UiSize);

    /// <summary>
    /// Whether <paramref name="next"/> differs from <paramref name="shown"/> only under such a
    /// cover: the UI and the overlay over it are the same (within <paramref name="uiTolerance"/>
    /// virtual pixels), whatever the world and its camera did (a doll caught in a turning saw behind
    /// the end card, followed by the camera).
    /// </summary>
    public static bool OnlyTheBackdropMoved(RenderFrame shown, RenderFrame next, float uiTolerance) =>
        WorldIsBackdrop(next) && shown.UiSize == next.UiSize
        && next.Ui.SameAs(shown.Ui, uiTolerance) && next.Overlay.SameAs(shown.Overlay, uiTolerance);

    static bool Covered(DrawList list, System.Numerics.Vector2 screen)
    {
        var commands = list.AsSpan();
        int depth = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawKind.PushClip)
                depth++;
            else if (c.Kind == DrawKind.PopClip)
                depth = Math.Max(0, depth - 1);
            else if (depth == 0 && c.Kind == DrawKind.Sprite && c.Color.A > 0f && CoversTheScreen(c, screen))
                return true;
        }
        return false;
    }

    static ScreenDim Last(DrawList list, int layer, System.Numerics.Vector2 screen)
    {
        var commands = list.AsSpan();
        int depth = 0;
        var found = None;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawKind.PushClip)
                depth++;
            else if (c.Kind == DrawKind.PopClip)
                depth = Math.Max(0, depth - 1);
            else if (depth == 0 && IsDim(c, screen))
                found = new ScreenDim(layer, i, 1f - c.Color.A);
        }
        return found;
    }

    /// <summary>A solid black, partly see-through, unturned rectangle that covers the UI's whole area (origin at its centre).</summary>
    static bool IsDim(in DrawCommand c, System.Numerics.Vector2 screen)
    {
        if (c.Kind != DrawKind.Sprite || c.Sprite != -1)
            return false;
        if (c.Color.R != 0f || c.Color.G != 0f || c.Color.B != 0f || !(c.Color.A > 0f && c.Color.A < 1f))
            return false;
        return CoversTheScreen(c, screen);
    }

    /// <summary>An unturned, unsliced rectangle over the UI's whole area (origin at its centre).</summary>
    static bool CoversTheScreen(in DrawCommand c, System.Numerics.Vector2 screen)
    {
        if (c.Rotation != 0f || c.Mode != SpriteDrawMode.Simple)
            return false;
        float w = MathF.Abs(c.Size.X), h = MathF.Abs(c.Size.Y);
        float left = c.Position.X - c.Pivot.X * w, bottom = c.Position.Y - c.Pivot.Y * h;
        return left <= -screen.X / 2f && bottom <= -screen.Y / 2f && left + w >= screen.X / 2f && bottom + h >= screen.Y / 2f;
    }
}
