/*
 * Checks how UILabel fits text to its box and what it hands to the renderer. The first two tests
 * read the label's properties straight after setting them, with no host step, covering shrinking,
 * growing and cutting. The last builds a frame and inspects the text command. Expected numbers
 * follow from the headless measurer's fixed character and line sizes, so a change to those changes
 * the numbers here.
 */
using System.Numerics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.UI;

namespace Tumbledown.Engine.Tests.UI;

public class LabelTests
{
    // The headless measurer: a Latin character is 0.55 of the font size wide, a line 1.2 of it high.
    [Theory]
    [InlineData(UILabelOverflow.ShrinkContent, "1234567890", 200f, 40f, 30f)] // 10 × 16.5 = 165 fits at 30
    [InlineData(UILabelOverflow.ShrinkContent, "12345678901234567890", 200f, 40f, 18f)] // one line at 18 (198 wide), two lines never fit 40 high
    [InlineData(UILabelOverflow.ShrinkContent, "金币不足", 100f, 40f, 25f)] // CJK is a full square: one line of 4 × 25 = 100
    [InlineData(UILabelOverflow.ShrinkContent, "金币不足", 100f, 200f, 30f)] // wrapped onto two lines it fits without shrinking
    [InlineData(UILabelOverflow.ResizeFreely, "12345678901234567890", 200f, 40f, 30f)]
    public void Text_that_does_not_fit_is_shrunk_only_when_asked(UILabelOverflow overflow, string text, float width, float height, float expectedFont)
    {
        // The scene is not read afterwards; constructing it sets up the headless runtime before
        // the label's object is created.
        _ = new UiScene();
        var label = new Tumbledown.Engine.Core.GameObject("Label").AddComponent<UILabel>();
        label.Overflow = overflow;
        label.Width = width;
        label.Height = height;
        label.FontSize = 30f;
        label.Text = text;

        Assert.Equal(expectedFont, label.PrintedFontSize);
        // A wrap width of 0 measures the text as one line. For the freely resizing case that is 20
        // × 16.5 = 330, so the check below passes only if the label grew beyond the 200 it was
        // given.
        var measured = TextMetrics.Measure(text, label.PrintedFontSize, overflow == UILabelOverflow.ResizeFreely ? 0f : label.Width);
        Assert.True(measured.Y <= label.Height + 0.5f && measured.X <= label.Width + 0.5f, $"{measured} in {label.Width}×{label.Height}");
    }

    [Fact]
    public void Resizing_labels_grow_their_box_and_a_clamped_label_cuts_what_falls_below_it()
    {
        _ = new UiScene();
        var free = new Tumbledown.Engine.Core.GameObject("Free").AddComponent<UILabel>();
        free.Overflow = UILabelOverflow.ResizeFreely;
        free.FontSize = 20f;
        free.Text = "12345";
        // Five characters of 11 give 55, and one line at 1.2 × 20 gives 24.
        Assert.Equal(new Vector2(55f, 24f), new Vector2(free.Width, free.Height));

        var tall = new Tumbledown.Engine.Core.GameObject("Tall").AddComponent<UILabel>();
        tall.Overflow = UILabelOverflow.ResizeHeight;
        tall.FontSize = 20f;
        tall.Width = 60f;
        tall.Text = "1234567890";
        // Five characters (55) fit in a width of 60 but six (66) do not, so the ten take two lines
        // of 24.
        Assert.Equal(48f, tall.Height, 0.01f);

        var clamped = new Tumbledown.Engine.Core.GameObject("Clamped").AddComponent<UILabel>();
        clamped.Overflow = UILabelOverflow.ClampContent;
        clamped.FontSize = 20f;
        clamped.Width = 60f;
        clamped.Height = 30f;
        clamped.Text = "1234567890";
        // The same two lines need 48, but a height of 30 has room for one, so the second line is
        // dropped.
        Assert.Equal("12345", clamped.PrintedText);

        // Replacing the text must recompute the printed text rather than keep the earlier cut.
        clamped.Text = "12";
        Assert.Equal("12", clamped.PrintedText);
    }

    [Fact]
    public void A_label_draws_its_printed_text_scaled_with_its_transform()
    {
        var scene = new UiScene();
        var go = UiScene.Node("Score", scene.Root.Transform, 100f, 50f);
        // The scale of 2 doubles the font from 20 to 40 and the box, left at its default size, to
        // 400×80. The position stays at 100, 50, because an object's own scale does not move it.
        go.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var label = go.AddComponent<UILabel>();
        label.Text = "1234";
        label.FontSize = 20f;
        label.Color = Color.Red;
        label.EffectColor = Color.Black;
        label.Alignment = TextAlign.Left;

        var c = scene.Build().Ui.AsSpan()[0];

        Assert.Equal(DrawKind.Text, c.Kind);
        Assert.Equal("1234", c.Text);
        Assert.Equal(40f, c.FontSize);
        Assert.Equal(new Vector2(400f, 80f), c.Size);
        Assert.Equal(new Vector2(100f, 50f), c.Position);
        Assert.Equal(Color.Red, c.Color);
        Assert.Equal(Color.Black, c.Effect);
        Assert.Equal(TextAlign.Left, c.Align);
    }
}
