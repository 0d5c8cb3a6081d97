using Tumbledown.Engine.Bridge;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Publisher;

/// <summary>
/// The game's one channel to the publisher's services: the distribution channel, rewarded videos,
/// platform tips and screen-state reports, through the engine's publisher bridge. Without the
/// publisher's Android side the bridge answers from its own values and there is no rewarded video:
/// a request for one grants nothing, so a reward can never be had for free (development runs may
/// switch instant rewards on).
/// </summary>
public sealed class Constant : Behaviour
{
    /// <summary>Test mode: never talks to the publisher's side; videos count as unavailable.</summary>
    public bool isTest = true;

    public bool bReward = true;

    public string sChannel = "xiaomi";

    public int nAge = 8;

    /// <summary>The completion action of the pending rewarded video; only the latest request can complete.</summary>
    public Action? rewardEvent;

    static Constant() => DesktopPublisher.UseDefaults();

    public static Constant? instance => Single<Constant>.Instance;

    /// <summary>The channel when no bridge object is in the scene: the engine bridge's own answer.</summary>
    public static string DesktopChannel() => Bridge.CallString(PublisherMethods.GetChannel);

    protected override void Awake() => Single<Constant>.Claim(this);

    protected override void OnDestroy() => Single<Constant>.Release(this);

    public bool getReward()
    {
        if (isTest)
            return false;
        bReward = Bridge.CallBool(PublisherMethods.GetReward);
        return bReward;
    }

    /// <summary>Whether a rewarded video can be offered now; false when the scene has no bridge.</summary>
    public static bool VideosOffered() => instance != null && instance.getReward();

    /// <summary>The distribution channel: on the desktop the one the game was started with (--channel).</summary>
    public string getChannel()
    {
        if (isTest)
            return "none";
        sChannel = Bridge.CallString(PublisherMethods.GetChannel);
        return sChannel;
    }

    public int getAge()
    {
        if (isTest)
            return 18;
        nAge = Bridge.CallInt(PublisherMethods.GetAge);
        return nAge;
    }

    public void openVideo(Action call)
    {
        rewardEvent = call;
        if (!isTest && Bridge.IsAndroid)
        {
            Bridge.Call(PublisherMethods.OpenVideo);
            return;
        }
        if (Bridge.InstantRewards)
        {
            RewardSuccess();
            return;
        }
        // Nothing can play a video here; paying at once would make every video offer a free unlock.
        rewardEvent = null;
        Log.Info("rewarded video requested, but none can be shown here; nothing granted");
    }

    /// <summary>The publisher's "video rewarded" message; the pending action stays until the next request.</summary>
    public void RewardSuccess() => rewardEvent?.Invoke();

    public void changeState(int num) => Command(PublisherMethods.ChangeState, num);

    public void showTip(string s)
    {
        Log.Info($"tip: {s}");
        Command(PublisherMethods.ShowTip, s);
    }

    public void moreGame() => Command(PublisherMethods.MoreGame);

    public void clickYS() => Command(PublisherMethods.ClickYS);

    public void wuchu() => Command(PublisherMethods.Wuchu);

    public void exit()
    {
        if (isTest || !Bridge.IsAndroid)
        {
            if (isTest)
                Bridge.Quit();
            return;
        }
        Bridge.Call(PublisherMethods.Exit);
    }

    static IPublisherBridge Bridge => Runtime.Current.Bridge;

    // Commands reach the bridge outside test mode; the desktop bridge keeps them for inspection and does nothing.
    void Command(string method, params object?[] args)
    {
        if (!isTest)
            Bridge.Call(method, args);
    }
}
