using System.Numerics;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.Tests.Rendering;

public class ScreenAreaTests
{
    [Theory]
    // Inside the 100 x 50 screen: the plain area.
    [InlineData(10, 10, 30, 10, 10, 30, 200)]
    // Wholly off screen.
    [InlineData(-30, -30, -10, -30, -30, -10, 0)]
    // A right triangle cut by the left edge through its middle keeps a quarter.
    [InlineData(-20, 0, 20, 0, -20, 40, 200)]
    // A triangle far larger than the screen covers exactly the screen.
    [InlineData(-1000, -1000, 3000, -1000, -1000, 3000, 5000)]
    // Winding does not matter.
    [InlineData(10, 30, 30, 10, 10, 10, 200)]
    public void TheAreaIsWhatLiesOnTheScreen(float ax, float ay, float bx, float by, float cx, float cy, double expected) =>
        Assert.Equal(expected, ScreenArea.ClippedTriangle(new(ax, ay), new(bx, by), new(cx, cy), Vector2.Zero, new Vector2(100, 50)), 1);
}
