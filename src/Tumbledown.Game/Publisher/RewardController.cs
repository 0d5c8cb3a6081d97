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

    /// <summary>The reward canvas variant in use.</summary>
    public RewardCanvas? currentCanvas;

    public static RewardController? Instance => Single<RewardController>.Instance;

    protected override void Awake()
    {
        if (Single<RewardController>.Claim(this))
            DontDestroyOnLoad(this);
    }

    protected override void OnDestroy() => Single<RewardController>.Release(this);

    protected override void Start()
    {
        // Only a controller that carries pop-ups has canvases to choose from; nothing in the game
        // opens one by itself, so a bare controller is no fault.
        if (Transform.ChildCount > 0)
            OnRewardCanvasInit();
        var bridge = Constant.instance;
        isReward = bridge != null && bridge.getReward();
    }

    /// <summary>Shows the variant of the screen's orientation and hides the other.</summary>
    public void OnRewardCanvasInit()
    {
        var portrait = Transform.Find("RewardCanvas_Portrait")?.GameObject;
        var landscape = Transform.Find("RewardCanvas_Landscape")?.GameObject;
        if (portrait == null || landscape == null)
        {
            Log.Error("未找到指定 Canvas ");
            return;
        }
        portrait.SetActive(isPortrait);
        landscape.SetActive(!isPortrait);
        currentCanvas = (isPortrait ? portrait : landscape).GetComponent<RewardCanvas>();
    }

    /// <summary>Reports <paramref name="state"/> as the current screen; the panel name is not used.</summary>
    public void ChangeThePanelState(int state, string? rewardPanel)
    {
        Constant.instance?.changeState(state);
    }
}
