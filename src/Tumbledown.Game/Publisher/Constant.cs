using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Publisher;

/// <summary>
/// The game's one channel to the publisher's services: the distribution channel, rewarded videos,
/// platform tips and screen-state reports. Without the publisher's side (the desktop) it answers from
/// its own values and completes rewarded videos at once, so the whole game plays without it.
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

    /// <summary>The channel the desktop build runs in when no bridge object is in the scene.</summary>
    public static string DesktopChannel() => "overseas";

    protected override void Awake() => Single<Constant>.Claim(this);

    protected override void OnDestroy() => Single<Constant>.Release(this);

    public bool getReward()
    {
        if (isTest)
            return false;
        return bReward;
    }

    public string getChannel()
    {
        if (isTest)
            return "none";
        return sChannel;
    }

    public int getAge()
    {
        if (isTest)
            return 18;
        return nAge;
    }

    public void openVideo(Action call)
    {
        rewardEvent = call;
        // No publisher side to play a video: the reward is earned at once.
        RewardSuccess();
    }

    /// <summary>The publisher's "video rewarded" message; the pending action stays until the next request.</summary>
    public void RewardSuccess() => rewardEvent?.Invoke();

    public void changeState(int num)
    {
    }

    public void showTip(string s)
    {
        Log.Info($"tip: {s}");
    }
}
