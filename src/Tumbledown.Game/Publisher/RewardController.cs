using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Publisher;

/// <summary>Relays the panels' screen-state reports to the publisher bridge; kept across scene loads.</summary>
public sealed class RewardController : Behaviour
{
    public bool isPortrait = true;

    public bool isShowAni = true;

    public bool isDelayShows = true;

    public bool isReward;

    public bool isShowNativeIcon = true;

    public static RewardController? Instance => Single<RewardController>.Instance;

    protected override void Awake()
    {
        if (Single<RewardController>.Claim(this))
            DontDestroyOnLoad(this);
    }

    protected override void OnDestroy() => Single<RewardController>.Release(this);

    protected override void Start()
    {
        var bridge = Constant.instance;
        isReward = bridge != null && bridge.getReward();
    }

    /// <summary>Reports <paramref name="state"/> as the current screen; the panel name is not used.</summary>
    public void ChangeThePanelState(int state, string? rewardPanel)
    {
        Constant.instance?.changeState(state);
    }
}
