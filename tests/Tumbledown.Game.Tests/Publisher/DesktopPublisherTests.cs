using Tumbledown.Engine.Core;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Tests.Publisher;

public sealed class DesktopPublisherTests
{
    [Theory]
    [InlineData(null, "overseas")]
    [InlineData("", "overseas")]
    [InlineData("   ", "overseas")]
    [InlineData("oppo", "oppo")]
    [InlineData(" vivo ", "vivo")]
    [InlineData("none", "none")]
    public void QueriesAreAnsweredFromTheDesktopsOwnValues(string? channel, string expectedChannel)
    {
        var bridge = DesktopPublisher.Create(channel);

        Assert.False(bridge.IsAndroid);
        // No video can be played on the desktop, so none is offered.
        Assert.False(bridge.CallBool(PublisherMethods.GetReward));
        Assert.False(bridge.InstantRewards);
        Assert.Equal(8, bridge.CallInt(PublisherMethods.GetAge));
        Assert.Equal(expectedChannel, bridge.CallString(PublisherMethods.GetChannel));
    }

    [Fact]
    public void TheDevelopmentSwitchOffersVideos()
    {
        var bridge = DesktopPublisher.Create("overseas", instantRewards: true);
        Assert.True(bridge.InstantRewards);
        Assert.True(bridge.CallBool(PublisherMethods.GetReward));
    }

    [Fact]
    public void AFreshRuntimeRunsOnTheOverseasChannel()
    {
        _ = new HeadlessHost();
        using var log = Log.Capture();

        Assert.Equal("overseas", Constant.DesktopChannel());
        Assert.Empty(log.Lines);
    }
}
