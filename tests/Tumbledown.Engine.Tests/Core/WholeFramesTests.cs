using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Core;

public sealed class WholeFramesTests
{
    /// <summary>
    /// Frame times in, sixtieths out: a jittering 60 Hz display stays at one a frame, a faster or
    /// slower one keeps pace with the clock, a stall is capped and not caught up, nonsense is nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0166, 0.0168, 0.0165, 0.0169, 0.0164, 0.0170 }, new[] { 1, 1, 1, 1, 1, 1 })]
    [InlineData(new[] { 1 / 144.0, 1 / 144.0, 1 / 144.0, 1 / 144.0, 1 / 144.0 }, new[] { 0, 1, 0, 1, 0 })]
    [InlineData(new[] { 0.025, 0.025, 0.025, 0.025 }, new[] { 2, 1, 2, 1 })]
    [InlineData(new[] { 2.0, 1 / 60.0 }, new[] { 8, 1 })]
    [InlineData(new[] { double.NaN, -1.0, double.PositiveInfinity, 1 / 60.0 }, new[] { 0, 0, 0, 1 })]
    public void FrameTimesBecomeWholeSixtieths(double[] frameTimes, int[] expected)
    {
        var frames = new WholeFrames();

        int[] taken = [.. frameTimes.Select(frames.Take)];

        Assert.Equal(expected, taken);
    }

    [Fact]
    public void ASixtiethIsTheSameSecondsAsAStepsFrame() => Assert.Equal(1.0 / 60.0, WholeFrames.Seconds(1));
}
