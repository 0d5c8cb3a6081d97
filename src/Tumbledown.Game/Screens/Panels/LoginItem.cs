/*
 * Shows one day of the daily reward and forwards a press to the DailyRewardUI in menu. setItem
 * compares the cell's position with today's to choose caption, sprite and whether the button is
 * enabled; ClickItem reads that button state back before it asks for the reward, then shows a tip
 * if there is a bridge.
 */
using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens.Panels;

/// <summary>One day cell of the daily reward; only today's can be pressed.</summary>
public sealed class LoginItem : Behaviour
{
    public const string TodaySprite = "btn_honfg";
    public const string OtherDaySprite = "btn_xam";

    public UILabel? lbDay;
    public UILabel? lbCoin;
    public UISprite? sprName;
    public UIButton? button;
    public DailyRewardUI? menu;

    public void setItem(int coin, int day, int today) => setItem(coin, day, today, collectable: true);

    /// <summary>Fills the cell; <paramref name="collectable"/> false keeps even today's cell shut (already collected).</summary>
    public void setItem(int coin, int day, int today, bool collectable)
    {
        var pack = GameFlowData.instance?.selectedLangpack ?? LangPack.Empty;
        bool isToday = day == today;
        // Positions count from zero, captions from one: day 2 with today at 4 is captioned with
        // the number 3.
        if (lbDay != null)
            lbDay.Text = isToday ? pack["today"] : pack["day"] + " " + (day + 1).ToString(CultureInfo.InvariantCulture);
        if (lbCoin != null)
            lbCoin.Text = "+" + coin.ToString(CultureInfo.InvariantCulture);
        // Follows the day alone, so today's cell keeps its own sprite after collection, when only
        // the button is shut.
        if (sprName != null)
            sprName.SpriteName = isToday ? TodaySprite : OtherDaySprite;
        if (button != null)
            button.IsEnabled = isToday && collectable;
    }

    public void ClickItem()
    {
        if (menu == null || button == null || !button.IsEnabled)
            return;
        menu.CollectReward();
        var bridge = Constant.instance;
        bridge?.showTip(bridge.getChannel() == "overseas" ? "Received successfully" : "领取成功");
    }
}
