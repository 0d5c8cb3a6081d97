using Tumbledown.Desktop.Platform;

namespace Tumbledown.Desktop.Tests;

public class SmallChangePaceTests
{
    /// <summary>Which of <paramref name="frames"/> changed frames reach the window ('S' shown, '.' held).</summary>
    static string Pattern(SmallChangePace pace, int frames, bool world, double share, int target, bool held = false)
    {
        var shown = new char[frames];
        for (int i = 0; i < frames; i++)
            shown[i] = pace.Holds(world, held, share, target) ? '.' : 'S';
        return new string(shown);
    }

    [Theory]
    // A pulsing caption at sixty frames a second reaches the window twenty times a second.
    [InlineData(false, false, 0.05, 60, "..S..S..S")]
    [InlineData(false, false, 0.25, 60, "..S..S..S")]
    [InlineData(false, false, 0.05, 120, ".....S...")]
    // At or below the slow rate nothing is held.
    [InlineData(false, false, 0.05, 20, "SSSSSSSSS")]
    [InlineData(false, false, 0.05, 10, "SSSSSSSSS")]
    // The world moving (a crash), large changes (a sliding dialog) and a held pointer (the power
    // bar filling under the player's finger) are always shown.
    [InlineData(true, false, 0.02, 60, "SSSSSSSSS")]
    // A speck of the world stirring (a settled crash behind the end card) is small.
    [InlineData(true, false, 0.005, 60, "..S..S..S")]
    [InlineData(false, false, 0.26, 60, "SSSSSSSSS")]
    [InlineData(false, true, 0.05, 60, "SSSSSSSSS")]
    public void SmallUiChangesAreShownAtTheSlowRate(bool world, bool held, double share, int target, string expected) =>
        Assert.Equal(expected, Pattern(new SmallChangePace(), expected.Length, world, share, target, held));

    [Fact]
    public void AFrameShownForAnotherReasonStartsTheCountAgain()
    {
        var pace = new SmallChangePace();
        Assert.Equal("..", Pattern(pace, 2, false, 0.05, 60));
        Assert.False(pace.Holds(true, false, 0.05, 60));
        Assert.Equal("..S", Pattern(pace, 3, false, 0.05, 60));
    }
}
