using System.Globalization;
using System.Text;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;

namespace Tumbledown.Game.Screens;

/// <summary>The level's unlock-mission banner: slides in at the start and the end of each game.</summary>
public sealed class PanelMission : Behaviour
{
    public static readonly Color DoneColor = Color.FromBytes(50, 187, 143, 255);
    public static readonly Color OpenColor = Color.FromBytes(50, 50, 50, 255);

    /// <summary>Game seconds from <see cref="TweenBack"/> to the slide out.</summary>
    public const float SLIDE_OUT_DELAY = 2.5f;

    public TweenPosition? tweener;
    public UILabel? lbDesc;
    public UILabel? lbReward;
    public GameObject? tickicon;

    /// <summary>Whether the level's mission is shown at all: it has a goal and its reward was not owned already.</summary>
    protected override void Start()
    {
        // Once in, the banner stays for a moment and then gets out of the way of the crash.
        if (tweener != null)
            tweener.OnFinished += () =>
            {
                if (!tweener.IsReversed)
                    TweenBack();
            };
    }

    public static bool Shows(UnlockMission? um) => um != null && um.amount > 0 && !um.doneFromStart;

    public void ShowMission(UnlockMission um)
    {
        if (lbDesc != null)
            lbDesc.Text = um.ToString();
        bool done = um.doneMission;
        if (lbReward != null)
        {
            lbReward.Text = RewardText(um, GameFlowData.instance);
            lbReward.Color = done ? DoneColor : OpenColor;
        }
        tickicon?.SetActive(done);
        CancelInvoke(realTween);
        tweener?.PlayForward();
    }

    /// <summary>"Reward:" and what the mission gives: the item's name, the level's name or the coins.</summary>
    public static string RewardText(UnlockMission um, GameFlowData? catalogue)
    {
        var pack = catalogue?.selectedLangpack ?? LangPack.Empty;
        var text = new StringBuilder(pack["rewardtext"]).Append(':');
        switch (um.unlockType)
        {
            case SHOP_TYPE.DOLL or SHOP_TYPE.VEHICLE or SHOP_TYPE.KIT or SHOP_TYPE.PROP:
                foreach (var item in PoolOf(catalogue, um.unlockType))
                {
                    if (item.id == um.unlockSID)
                        text.Append(item.itemName);
                }
                break;
            case SHOP_TYPE.LEVEL:
                foreach (var level in catalogue?.levelList ?? [])
                {
                    if (level.levelID == um.unlockSID)
                        text.Append(' ').Append(level.levelName);
                }
                break;
            default:
                text.Append(um.unlockSID.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(pack["coinamount"]);
                break;
        }
        return text.ToString();
    }

    static List<InstantiateObject> PoolOf(GameFlowData? catalogue, SHOP_TYPE type) => catalogue == null ? [] : type switch
    {
        SHOP_TYPE.DOLL => catalogue.dollPoolPrefab,
        SHOP_TYPE.VEHICLE => catalogue.vehiclePoolPrefab,
        SHOP_TYPE.KIT => catalogue.kitPoolPrefab,
        _ => catalogue.propPoolPrefab,
    };

    public void TweenBack()
    {
        CancelInvoke(realTween);
        Invoke(realTween, SLIDE_OUT_DELAY);
    }

    public void realTween() => tweener?.PlayReverse();
}
