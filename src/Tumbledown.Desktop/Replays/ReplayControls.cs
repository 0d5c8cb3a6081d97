/*
 * Lays out, hit-tests and draws the replay bar while keeping no state of its own. Place is the one
 * source of the control rectangles: At and TimelineShare use it for the mouse, the drawing methods
 * for shapes and labels, so what is seen and what answers agree as long as both are given the same
 * UI size. The viewer calls AppendTo once the replay's picture is in the frame, and reads the next
 * mouse input against that frame's UiSize.
 */
using System.Numerics;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Replays;

/// <summary>The viewer's bar along the bottom of the screen: where each control sits, and how it is drawn.</summary>
public static class ReplayControls
{
    public const float BarHeight = 64f;
    public const float FontSize = 24f;

    /// <summary>
    /// At walks these in order of value; None is zero and stands for a point on no control.
    /// </summary>
    public enum Control { None, PlayPause, Step, Slower, Faster, Timeline, Follow, Picture, Close }

    static readonly Color Shade = Color.FromBytes(0x2B, 0x21, 0x18).WithAlpha(0.85f);
    static readonly Color Button = Color.FromBytes(0x5A, 0x46, 0x32);
    static readonly Color Lit = Color.FromBytes(0xE8, 0x8A, 0x2E);
    static readonly Color Ink = Color.FromBytes(0xFF, 0xF6, 0xE4);

    /// <summary>The rectangle of <paramref name="control"/> in virtual pixels (origin at the centre, y up) for a UI of <paramref name="ui"/>.</summary>
    public static RectF Place(Control control, Vector2 ui)
    {
        // The buttons stand 10 above the screen's lower edge and 12 in from its sides. For
        // 1280×720, y is -350, h is 44 and left is -628.
        float y = -ui.Y / 2f + 10f, h = BarHeight - 20f, left = -ui.X / 2f + 12f;
        // The first buttons hang on the left edge and the last three on the right, and the
        // timeline gets the width between. At 1280 it is 344 wide, from -236 to 108, which leaves
        // 10 before Follow at 118. Widening a button means changing the timeline's 392 or 520 as
        // well, or the two overlap.
        return control switch
        {
            Control.PlayPause => new RectF(left, y, 100f, h),
            Control.Step => new RectF(left + 110f, y, 80f, h),
            Control.Slower => new RectF(left + 200f, y, 44f, h),
            Control.Faster => new RectF(left + 334f, y, 44f, h),
            Control.Timeline => new RectF(left + 392f, y + h / 2f - 8f, ui.X - 392f - 24f - 520f, 16f),
            Control.Follow => new RectF(ui.X / 2f - 12f - 510f, y, 110f, h),
            Control.Picture => new RectF(ui.X / 2f - 12f - 390f, y, 280f, h),
            Control.Close => new RectF(ui.X / 2f - 12f - 100f, y, 100f, h),
            _ => default,
        };
    }

    /// <summary>The control under <paramref name="point"/>; the timeline answers a little above and below its line.</summary>
    public static Control At(Vector2 point, Vector2 ui)
    {
        foreach (var control in Enum.GetValues<Control>())
        {
            var r = Place(control, ui);
            // Grows the 16-pixel line by 14 each way, to the same 44 pixels the buttons cover.
            if (control == Control.Timeline)
                r = r with { Y = r.Y - 14f, Height = r.Height + 28f };
            // None has an empty rectangle at the centre of the screen, so it is ruled out by name
            // whatever Contains says there.
            if (control != Control.None && r.Contains(point))
                return control;
        }
        // Gaps between the buttons end here too, and the viewer takes None as the start of a drag
        // on the picture.
        return Control.None;
    }

    /// <summary>Share of the game at <paramref name="x"/> along the timeline, 0 to 1.</summary>
    public static float TimelineShare(float x, Vector2 ui)
    {
        var r = Place(Control.Timeline, ui);
        // A drag may go on past either end of the line, hence the clamp. At 1280 wide, x = -64
        // gives (-64 + 236) / 344 = 0.5, which the viewer multiplies by the replay's length to
        // find the step.
        return Math.Clamp((x - r.X) / r.Width, 0f, 1f);
    }

    /// <summary>
    /// A null Message means no band, and a Progress below 0 no progress bar. Speed and Time arrive
    /// as finished text.
    /// </summary>
    public readonly record struct State(bool Paused, string Speed, float Played, string Time, bool Following, string? Message, float Progress);

    public static void AppendTo(RenderFrame frame, in State state, ReplayTexts texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var ui = frame.UiSize;
        // No label overlaps a shape drawn after it, so all shapes go first: the renderer then
        // switches once from the sprites' page to the font's instead of at every button.
        AppendShapes(frame, state, ui);
        AppendLabels(frame, state, texts, ui);
    }

    static void AppendShapes(RenderFrame frame, in State state, Vector2 ui)
    {
        Rect(frame, new RectF(-ui.X / 2f, -ui.Y / 2f, ui.X, BarHeight), Shade);
        Rect(frame, Place(Control.PlayPause, ui), Button);
        Rect(frame, Place(Control.Step, ui), Button);
        Rect(frame, Place(Control.Slower, ui), Button);
        Rect(frame, Place(Control.Faster, ui), Button);
        var line = Place(Control.Timeline, ui);
        // Keeps the lit part and the knob on the line when the game has run on past its recorded
        // end.
        float played = Math.Clamp(state.Played, 0f, 1f);
        Rect(frame, line, Button);
        Rect(frame, line with { Width = line.Width * played }, Lit);
        // The knob is 8 wide, so 4 is taken off to centre it on the end of the played part.
        Rect(frame, new RectF(line.X + line.Width * played - 4f, line.Y - 10f, 8f, line.Height + 20f), Ink);
        Rect(frame, Place(Control.Follow, ui), state.Following ? Lit : Button);
        Rect(frame, Place(Control.Picture, ui), Button);
        Rect(frame, Place(Control.Close, ui), Button);
        if (state.Message != null)
            Rect(frame, MessageBand(ui), Shade);
        // Zero already shows an empty bar, so a picture just begun is visible.
        if (state.Progress >= 0f)
        {
            var bar = new RectF(-200f, -20f, 400f, 40f);
            Rect(frame, bar with { X = bar.X - 6f, Y = bar.Y - 6f, Width = bar.Width + 12f, Height = bar.Height + 12f }, Shade);
            Rect(frame, bar, Button);
            Rect(frame, bar with { Width = bar.Width * Math.Clamp(state.Progress, 0f, 1f) }, Lit);
        }
    }

    static void AppendLabels(RenderFrame frame, in State state, ReplayTexts texts, Vector2 ui)
    {
        // The label names what a press will do. The viewer passes Paused at the end of the replay
        // too, where a press starts it over.
        Label(frame, Place(Control.PlayPause, ui), state.Paused ? texts.Play : texts.Pause);
        Label(frame, Place(Control.Step, ui), texts.Step);
        Label(frame, Place(Control.Slower, ui), "-");
        var slower = Place(Control.Slower, ui);
        // The speed has no control of its own: it fills the 90 pixels between the two buttons that
        // change it.
        Label(frame, new RectF(slower.Right, slower.Y, Place(Control.Faster, ui).X - slower.Right, slower.Height), state.Speed);
        Label(frame, Place(Control.Faster, ui), "+");
        var line = Place(Control.Timeline, ui);
        Label(frame, new RectF(line.X, line.Top + 6f, line.Width, 24f), state.Time, 18f);
        Label(frame, Place(Control.Follow, ui), texts.Follow);
        Label(frame, Place(Control.Picture, ui), texts.SaveAnimatedPicture);
        Label(frame, Place(Control.Close, ui), texts.Close);
        if (state.Message != null)
        {
            var band = MessageBand(ui);
            Label(frame, band with { X = band.X + 20f, Width = band.Width - 40f }, state.Message);
        }
    }

    /// <summary>
    /// The top 48 pixels of the screen, shared by the shade and the message so that the text stays
    /// on its band.
    /// </summary>
    static RectF MessageBand(Vector2 ui) => new(-ui.X / 2f, ui.Y / 2f - 48f, ui.X, 48f);

    static void Rect(RenderFrame frame, RectF r, Color color)
    {
        ref var c = ref frame.Overlay.Add();
        c.Kind = DrawKind.Sprite;
        // A RectF starts at its lower left corner while a draw command is placed by its centre: a
        // button at -628, 100 wide, goes to -578.
        c.Position = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        c.Size = new Vector2(r.Width, r.Height);
        c.Color = color;
    }

    static void Label(RenderFrame frame, RectF r, string text, float size = FontSize)
    {
        ref var c = ref frame.Overlay.Add();
        c.Kind = DrawKind.Text;
        c.Position = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        c.Size = new Vector2(r.Width, r.Height);
        c.Color = Ink;
        c.Text = text;
        c.FontSize = size;
        c.Align = TextAlign.Center;
    }
}
