using System.Numerics;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// A line the host itself tells the player, drawn over every scene along the top of the screen for
/// a few seconds and then gone for the rest of the run (progress that will not be saved).
/// </summary>
public sealed class NoticeBanner
{
    public const double ShownSeconds = 8.0;
    public const float BarHeight = 44f;
    public const float FontSize = 26f;

    static readonly Color Shade = Color.FromBytes(0x2B, 0x21, 0x18).WithAlpha(0.85f);
    static readonly Color Ink = Color.FromBytes(0xFF, 0xF6, 0xE4);

    double shownFor;

    public NoticeBanner(string text) => Text = text;

    public string Text { get; }

    public bool Showing => shownFor < ShownSeconds;

    /// <summary>Adds the bar and its text on top of the frame's overlay; <paramref name="realSeconds"/> is the time since the last frame.</summary>
    public void AppendTo(RenderFrame frame, double realSeconds)
    {
        if (!Showing)
            return;
        shownFor += Math.Max(0.0, realSeconds);
        var middle = new Vector2(0f, frame.UiSize.Y / 2f - BarHeight / 2f);

        ref var bar = ref frame.Overlay.Add();
        bar.Kind = DrawKind.Sprite;
        bar.Position = middle;
        bar.Size = new Vector2(frame.UiSize.X, BarHeight);
        bar.Color = Shade;

        ref var line = ref frame.Overlay.Add();
        line.Kind = DrawKind.Text;
        line.Position = middle;
        line.Size = new Vector2(frame.UiSize.X - 40f, BarHeight);
        line.Color = Ink;
        line.Text = Text;
        line.FontSize = FontSize;
        line.Align = TextAlign.Center;
    }
}
