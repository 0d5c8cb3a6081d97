using Tumbledown.Desktop.Rendering;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Tumbledown.Desktop.Tests;

public class DamageRegionTests
{
    static XnaRect[] Rects(string text) =>
        text.Length == 0 ? [] : text.Split(' ').Select(r => r.Split(',').Select(int.Parse).ToArray()).Select(n => new XnaRect(n[0], n[1], n[2], n[3])).ToArray();

    static string Text(IEnumerable<XnaRect> rects) =>
        string.Join(" ", rects.OrderBy(r => r.X).ThenBy(r => r.Y).Select(r => $"{r.X},{r.Y},{r.Width},{r.Height}"));

    [Theory]
    // Nothing changed, or only where nothing is seen.
    [InlineData("", "")]
    [InlineData("5,5,0,10 5,5,10,0", "")]
    // A twitching limb on the left and a spark on the right stay two small parts.
    [InlineData("10,400,40,30 1200,80,20,20", "10,400,40,30 1200,80,20,20")]
    [InlineData("0,0,20,20 10,10,20,20", "0,0,30,30")]
    // Close is merged, a gap as wide as the merging distance is not.
    [InlineData("0,0,10,10 41,0,10,10", "0,0,51,10")]
    [InlineData("0,0,10,10 42,0,10,10", "0,0,10,10 42,0,10,10")]
    [InlineData("0,0,10,10 0,42,10,10", "0,0,10,10 0,42,10,10")]
    // A rectangle bridging two others takes both in, and the grown one reaches a third.
    [InlineData("0,0,10,10 100,0,10,10 200,0,10,10 20,0,70,10 120,0,70,10", "0,0,210,10")]
    // Up to the cap they are kept apart; past it the region is their bounding box.
    [InlineData("0,0,10,10 100,0,10,10 200,0,10,10 300,0,10,10", "0,0,10,10 100,0,10,10 200,0,10,10 300,0,10,10")]
    [InlineData("0,0,10,10 100,0,10,10 200,0,10,10 300,0,10,10 150,300,10,10", "0,0,310,310")]
    // The whole screen swallows everything.
    [InlineData("10,10,5,5 900,600,5,5 0,0,1280,720", "0,0,1280,720")]
    public void MergesCloseRectanglesAndFallsBackToTheBoundsPastTheCap(string added, string expected)
    {
        var region = new DamageRegion();
        foreach (var r in Rects(added))
            region.Add(r);
        Assert.Equal(expected, Text(region.Rectangles.ToArray()));
        var kept = Rects(expected);
        Assert.Equal(kept.Sum(r => (long)r.Width * r.Height), region.Area);
        Assert.Equal(kept.Length == 0 ? XnaRect.Empty : kept.Aggregate(XnaRect.Union), region.Bounds);
        Assert.Equal(kept.Length == 0, region.IsEmpty);
    }

    [Fact]
    public void ClearingEmptiesTheRegionForTheNextFrame()
    {
        var region = new DamageRegion();
        region.Add(new XnaRect(0, 0, 10, 10));
        region.Clear();
        region.Add(new XnaRect(500, 500, 10, 10));
        Assert.Equal("500,500,10,10", Text(region.Rectangles.ToArray()));
    }
}
