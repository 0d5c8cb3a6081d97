using System.Globalization;
using System.Numerics;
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
    public UISprite? banner;
    public UILabel? lbDesc;
    public UILabel? lbReward;
    public GameObject? tickicon;

    /// <summary>
    /// Where the banner stops over the end screen, as one line: the card's ribbon fills the place it
    /// takes during play.
    /// </summary>
    public Vector3 endTo = new(0f, 333f, 0f);

    const float StripWidth = 1100f;
    const float StripHeight = 52f;

    (Vector3 to, float width, float height, Vector3 desc, Vector3 reward, Vector3 tick)? playLayout;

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

    /// <summary>The banner over the end screen: one line along the top edge, clear of the card.</summary>
    public void ShowMissionAtEnd(UnlockMission um)
    {
        KeepPlayLayout();
        if (tweener != null)
            tweener.To = endTo;
        if (banner != null)
        {
            banner.Width = StripWidth;
            banner.Height = StripHeight;
        }
        Place(lbDesc, new Vector3(-230f, 0f, 0f));
        Place(lbReward, new Vector3(300f, 0f, 0f));
        tickicon?.Transform.LocalPosition = new Vector3(520f, 0f, 0f);
        Slide(um);
    }

    public void ShowMission(UnlockMission um)
    {
        KeepPlayLayout();
        if (playLayout is { } play)
        {
            if (tweener != null)
                tweener.To = play.to;
            if (banner != null)
            {
                banner.Width = play.width;
                banner.Height = play.height;
            }
            Place(lbDesc, play.desc);
            Place(lbReward, play.reward);
            tickicon?.Transform.LocalPosition = play.tick;
        }
        Slide(um);
    }

    void KeepPlayLayout()
    {
        playLayout ??= (tweener?.To ?? Vector3.Zero, banner?.Width ?? 0f, banner?.Height ?? 0f,
            lbDesc?.Transform.LocalPosition ?? Vector3.Zero, lbReward?.Transform.LocalPosition ?? Vector3.Zero,
            tickicon?.Transform.LocalPosition ?? Vector3.Zero);
    }

    static void Place(UILabel? label, Vector3 at) => label?.Transform.LocalPosition = at;

    void Slide(UnlockMission um)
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
