/*
 * Draws one achievement as a row and lets the player collect its reward. SetItem copies the goal,
 * prize, icon and progress into the widgets and picks the button's look from the achievement's
 * state. TakePrize relies on the id and on the button state that SetItem left, then switches the
 * row to its completed look itself, without another SetItem.
 */
using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;

namespace Tumbledown.Game.Screens.Panels;

/// <summary>One row of the achievements panel: goal, progress bar, reward and the collect button.</summary>
public sealed class AchievementItem : Behaviour
{
    /// <summary>Width of a full progress bar.</summary>
    public const float BAR_WIDTH = 384f;

    public int id;
    public UILabel? lbDesc;
    public UILabel? lbButton;
    public UILabel? lbPrize;
    public UISprite? sprIcon;
    public UIButton? buttonCol;
    public UISprite? prog;
    public UISprite? achiButton;

    public void SetItem(GameAchievement gAchie)
    {
        id = gAchie.achieID;
        SetText(lbDesc, gAchie.detailDesc);
        SetText(lbPrize, gAchie.achieReward.ToString(CultureInfo.InvariantCulture));
        if (sprIcon != null)
            sprIcon.SpriteName = "achie" + gAchie.achieID.ToString(CultureInfo.InvariantCulture);
        long amount = gAchie.currentPlayingAmount;
        // In progress shows the count, such as "3/10", on a disabled button; only the collectable
        // state enables it. States other than these two fall to the default and read as completed.
        switch (gAchie.currentState)
        {
            case GameAchievement.IN_PROGRESS:
                ShowButton(amount.ToString(CultureInfo.InvariantCulture) + "/" + gAchie.achieAmount.ToString(CultureInfo.InvariantCulture), "btn_xam", false);
                break;
            case GameAchievement.COLLECTABLE:
                ShowButton(Caption(collect: true), "btn_xanh_duong", true);
                break;
            default:
                ShowButton(Caption(collect: false), "btn_xanh", false);
                break;
        }
        if (prog != null)
            prog.Width = BarWidth(amount, gAchie.achieAmount);
        Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>The bar's width for a progress: full at the goal and beyond, rounded half to even.</summary>
    public static float BarWidth(long amount, int goal)
    {
        // A goal of zero or less counts as reached, which also avoids dividing by zero. The cast
        // keeps the fraction: 5 of 20 gives 0.25, a bar 96 wide; 30 of 20 is clamped to the full
        // 384.
        float share = goal <= 0 ? 1f : Math.Clamp((float)amount / goal, 0f, 1f);
        // Half to even matters only on exact halves: 1 of 256 gives 1.5 and becomes 2, while 3 of
        // 256 gives 4.5 and becomes 4.
        return MathF.Round(share * BAR_WIDTH, MidpointRounding.ToEven);
    }

    public void TakePrize()
    {
        // The enabled button is the permission to collect. ShowButton disables it below, so a
        // second tap on the same row stops here.
        if (buttonCol == null || !buttonCol.IsEnabled)
            return;
        GameFlowData.instance?.TakeAchievement(id);
        ShowButton(Caption(collect: false), "btn_xanh", false);
    }

    // The Chinese pack carries its own captions under the same two keys.
    static string Caption(bool collect) => (GameFlowData.instance?.selectedLangpack ?? LangPack.Empty)[collect ? "collect" : "completed"];

    void ShowButton(string caption, string sprite, bool enabled)
    {
        SetText(lbButton, caption);
        if (achiButton != null)
            achiButton.SpriteName = sprite;
        if (buttonCol != null)
            buttonCol.IsEnabled = enabled;
    }

    static void SetText(UILabel? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
