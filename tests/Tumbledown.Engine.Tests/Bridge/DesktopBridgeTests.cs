using Tumbledown.Engine.Bridge;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Bridge;

public sealed class DesktopBridgeTests
{
    [Theory]
    [InlineData(null, "overseas")]
    [InlineData("", "overseas")]
    [InlineData("   ", "overseas")]
    [InlineData("oppo", "oppo")]
    [InlineData(" vivo ", "vivo")]
    [InlineData("none", "none")]
    public void QueriesAreAnsweredFromTheBridgesOwnValues(string? channel, string expectedChannel)
    {
        var bridge = new DesktopBridge(channel);

        Assert.False(bridge.IsAndroid);
        // No video can be played on the desktop, so none is offered.
        Assert.False(bridge.CallBool(PublisherMethods.GetReward));
        Assert.False(bridge.InstantRewards);
        Assert.Equal(8, bridge.CallInt(PublisherMethods.GetAge));
        Assert.Equal(expectedChannel, bridge.CallString(PublisherMethods.GetChannel));
        Assert.Equal(expectedChannel, bridge.Channel);
    }

    [Fact]
    public void TheDevelopmentSwitchOffersVideos()
    {
        var bridge = new DesktopBridge("overseas", instantRewards: true);
        Assert.True(bridge.InstantRewards);
        Assert.True(bridge.CallBool(PublisherMethods.GetReward));
    }

    [Fact]
    public void AFreshRuntimeRunsOnTheOverseasChannel()
    {
        var host = new HeadlessHost();

        Assert.Equal("overseas", host.Runtime.Bridge.CallString(PublisherMethods.GetChannel));
        Assert.False(host.Runtime.Bridge.IsAndroid);
        Assert.Throws<ArgumentNullException>(() => host.Runtime.Bridge = null!);
    }

    [Fact]
    public void AnswersCanBeChangedAndAQueryOfTheWrongKindGivesTheEmptyValue()
    {
        var bridge = new DesktopBridge();
        bridge.SetAnswer(PublisherMethods.GetReward, false);
        bridge.SetAnswer(PublisherMethods.GetAge, 18);

        using var log = Log.Capture();
        Assert.False(bridge.CallBool(PublisherMethods.GetReward));
        Assert.Equal(18, bridge.CallInt(PublisherMethods.GetAge));
        Assert.Equal(0, bridge.CallInt(PublisherMethods.GetChannel));
        Assert.Equal("", bridge.CallString("noSuchMethod"));
        Assert.Equal("", bridge.CallString("noSuchMethod"));

        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void CommandsAreKeptInOrderWithTheirArgumentsAndOnlyTheRecentOnes()
    {
        var bridge = new DesktopBridge();
        bridge.Call(PublisherMethods.ChangeState, 3);
        bridge.Call(PublisherMethods.ShowTip, "金币不足！");
        bridge.CallBool(PublisherMethods.GetReward);

        Assert.Equal(["changeState(3)", "showTip(金币不足！)"], bridge.Calls.Select(c => c.ToString()));

        for (int i = 0; i < DesktopBridge.KeptCalls + 10; i++)
            bridge.Call(PublisherMethods.ChangeState, i);
        Assert.Equal(DesktopBridge.KeptCalls, bridge.Calls.Count);
        Assert.Equal(DesktopBridge.KeptCalls + 9, bridge.Calls[^1].Args[0]);
        Assert.Equal(10, bridge.Calls[0].Args[0]);
    }

    [Fact]
    public void QueriesAllocateNothing()
    {
        var bridge = new DesktopBridge();
        int answers = 0;
        Ask();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            Ask();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1001 * 2, answers);

        void Ask()
        {
            answers += bridge.CallBool(PublisherMethods.GetReward) ? 1 : 0;
            answers += bridge.CallInt(PublisherMethods.GetAge) / 8;
            answers += bridge.CallString(PublisherMethods.GetChannel).Length / 8;
        }
    }

    [Fact]
    public void QuitIsRequestedOnce()
    {
        var bridge = new DesktopBridge();
        int raised = 0;
        bridge.Quitting += () => raised++;

        bridge.Quit();
        bridge.Quit();

        Assert.True(bridge.QuitRequested);
        Assert.Equal(1, raised);
    }
}
