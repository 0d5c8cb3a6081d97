using Tumbledown.Engine.Bridge;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Tests.Publisher;

public sealed class PublisherTests
{
    readonly HeadlessHost host = new();
    readonly Constant bridge;
    readonly GOAD ads;

    public PublisherTests()
    {
        var go = new GameObject("Publisher");
        bridge = go.AddComponent<Constant>();
        ads = go.AddComponent<GOAD>();
    }

    [Theory]
    [InlineData(true, false, "none", 18)]
    [InlineData(false, false, "overseas", 8)]
    public void QueriesAnswerFromTheBridgesOwnValues(bool test, bool reward, string channel, int age)
    {
        bridge.isTest = test;
        Assert.Equal(reward, bridge.getReward());
        Assert.Equal(channel, bridge.getChannel());
        Assert.Equal(age, bridge.getAge());
    }

    [Theory]
    [InlineData("oppo")]
    [InlineData("overseas")]
    public void TheChannelIsTheOneTheGameWasStartedWith(string channel)
    {
        host.Runtime.Bridge = DesktopPublisher.Create(channel);
        bridge.isTest = false;
        Assert.Equal(channel, bridge.getChannel());
        Assert.Equal(channel, bridge.sChannel);
    }

    [Fact]
    public void CommandsReachTheBridgeOnlyOutsideTestMode()
    {
        var desktop = DesktopPublisher.Create();
        host.Runtime.Bridge = desktop;
        bridge.changeState(6);
        bridge.isTest = false;
        bridge.changeState(12);
        bridge.showTip("金币不足！");
        Assert.Equal(["changeState(12)", "showTip(金币不足！)"], desktop.Calls.Select(c => c.ToString()));
    }

    [Fact]
    public void ARewardMessageRunsThePendingAction()
    {
        new GameObject("RewardNode").AddComponent<RewardNode>();
        bridge.isTest = false;
        int granted = 0;
        bridge.rewardEvent = () => granted++;
        host.Runtime.Bridge.PostMessage("RewardNode", "RewardSuccess");
        host.Step();
        Assert.Equal(1, granted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithInstantRewardsOpenVideoCompletesAtOnceAndOnlyTheLatestActionStaysRegistered(bool test)
    {
        host.Runtime.Bridge = DesktopPublisher.Create(instantRewards: true);
        bridge.isTest = test;
        var ran = new List<string>();
        bridge.openVideo(() => ran.Add("first"));
        bridge.openVideo(() => ran.Add("second"));
        Assert.Equal(["first", "second"], ran);

        // A repeated success message runs the pending action again.
        bridge.RewardSuccess();
        Assert.Equal(["first", "second", "second"], ran);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void RewardedAdvertRewardsOnlyWhenAVideoIsAvailable(bool test, int rewards)
    {
        host.Runtime.Bridge = DesktopPublisher.Create(instantRewards: true);
        bridge.isTest = test;
        int granted = 0;
        ads.ShowRewarded(() => granted++);
        Assert.Equal(rewards, granted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutAVideoToPlayOpenVideoGrantsNothingAndSaysSoOnce(bool test)
    {
        bridge.isTest = test;
        int granted = 0;
        using var log = Log.Capture();
        bridge.openVideo(() => granted++);
        // A stray success message must not pay the refused request either.
        bridge.RewardSuccess();
        ads.ShowRewarded(() => granted++);

        Assert.Equal(0, granted);
        Assert.False(bridge.getReward());
        Assert.Single(log.Lines, l => l.Message.Contains("nothing granted", StringComparison.Ordinal));
    }

    [Fact]
    public void RewardedAdvertWithoutABridgeDoesNothing()
    {
        EngineObject.DestroyImmediate(bridge);
        int granted = 0;
        ads.ShowRewarded(() => granted++);
        Assert.Equal(0, granted);
    }

    [Fact]
    public void AdConfigurationDefaultsAndStoredValues()
    {
        Assert.Equal(45f, ads.TimeShowAds);
        Assert.Equal(0, ads.OpenAdsOnPlay);
        Assert.Equal(0, ads.RewardedLevelPlayToday);

        ads.ApplyAdsConfig("""{"onopen": 1, "timeshow": 30, "other": "x"}""");
        Assert.Equal(1, StoredSettings.GetInt("OpenAdsOnAwake"));
        Assert.Equal(30f, StoredSettings.GetFloat("TimeShowAds"));

        // An empty answer (a failed download) keeps what was stored.
        ads.ApplyAdsConfig("");
        Assert.Equal(30f, ads.TimeShowAds);
    }
}
