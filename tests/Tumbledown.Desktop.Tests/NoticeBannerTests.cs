/*
 * Runs one NoticeBanner at sixty frames a second until it stops adding to the overlay, checking
 * its text, place and time on show.
 */
using Tumbledown.Desktop.Rendering;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Tests;

public class NoticeBannerTests
{
    [Fact]
    public void TheNoticeLiesOverTheTopOfEveryFrameForAFewSecondsThenIsGone()
    {
        var banner = new NoticeBanner("progress is not saved");
        var frame = new RenderFrame();
        int frames = 0;
        while (frames < 10000)
        {
            frame.Clear();
            // Plays the part of the scene's own drawing, so a count of 1 after AppendTo means the
            // banner added nothing.
            frame.Overlay.Add();
            banner.AppendTo(frame, 1.0 / 60.0);
            if (frame.Overlay.Count == 1)
                break;
            frames++;
            // Last in the overlay, so nothing a scene draws covers it.
            var text = frame.Overlay[frame.Overlay.Count - 1];
            Assert.Equal(DrawKind.Text, text.Kind);
            Assert.Equal("progress is not saved", text.Text);
            Assert.Equal(frame.UiSize.Y / 2f, text.Position.Y + NoticeBanner.BarHeight / 2f, 3);
        }
        // A banner that never ended would stop the loop at 10000 frames.
        Assert.InRange(frames, NoticeBanner.ShownSeconds * 60 - 1, NoticeBanner.ShownSeconds * 60 + 1);
    }
}
