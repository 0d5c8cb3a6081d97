using Tumbledown.Engine.Bridge;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Publisher;

/// <summary>
/// The game's one channel to the publisher's services: the distribution channel, rewarded videos,
/// platform tips and screen-state reports, through the engine's publisher bridge. Without the
/// publisher's Android side the bridge answers from its own values and rewarded videos complete at
/// once, so the whole game plays without it.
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
        // No publisher side to play a video: the reward is earned at once.
        RewardSuccess();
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
