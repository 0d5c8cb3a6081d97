/*
 * Opening the panel reports its screen code, fills the view through ShowAchie and then hooks
 * UpdateAchie to the achievement event; closing it unhooks. ShowAchie builds the rows while the
 * list is empty and otherwise hands over to UpdateAchie, and both draw the count and the bar
 * through WriteProgress. Row i shows entry i of achievementPool, so the rows rely on the pool
 * keeping its order.
 */
using System.Globalization;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens.Panels;

/// <summary>
/// The menu's achievements panel: a row per achievement of the catalogue and the earned count.
/// Rows are built the first time it opens and refreshed on every opening and whenever an
/// achievement changes while it is up.
/// </summary>
public sealed class PanelAchievements : Behaviour
{
    public const int ACHIEVEMENTS_SCREEN_STATE = 8;

    /// <summary>Width of the earned bar at 100 %.</summary>
    public const float EARNED_BAR_WIDTH = 820f;

    public UIScrollView? scrollViewAchie;
    public UIGrid? gridAchie;
    public Template? achieItemPrefab;
    public List<AchievementItem> listAchieItems = new();
    public UILabel? comptetedStats;
    public UISprite? completedAmount;

    /// <summary>
    /// The object whose event was hooked, kept so that OnDisable unhooks that same one even if
    /// GameFlowData.instance has changed meanwhile.
    /// </summary>
    GameFlowData? subscribed;

    protected override void OnEnable()
    {
        RewardController.Instance?.ChangeThePanelState(ACHIEVEMENTS_SCREEN_STATE, null);
        ShowAchie();
        subscribed = GameFlowData.instance;
        if (subscribed != null)
            subscribed.OnAchievementChange += UpdateAchie;
    }

    protected override void OnDisable()
    {
        if (subscribed != null)
            subscribed.OnAchievementChange -= UpdateAchie;
        subscribed = null;
    }

    public void ShowAchie()
    {
        var catalogue = GameFlowData.instance;
        if (catalogue == null)
            return;
        // Rows are kept between openings. If the template failed on the first row, the list is
        // still empty and the next opening tries to build again.
        if (listAchieItems.Count > 0)
        {
            UpdateAchie();
        }
        else
        {
            WriteProgress(catalogue);
            foreach (var achievement in catalogue.achievementPool)
            {
                var row = achieItemPrefab?.Instantiate(gridAchie?.Transform)?.GetComponent<AchievementItem>();
                if (row == null)
                {
                    Log.Error("achievements panel has no row template with an AchievementItem; no rows");
                    break;
                }
                row.SetItem(achievement);
                listAchieItems.Add(row);
            }
            gridAchie?.Reposition();
        }
        scrollViewAchie?.ResetPosition();
    }

    public void UpdateAchie()
    {
        var catalogue = GameFlowData.instance;
        if (catalogue == null)
            return;
        WriteProgress(catalogue);
        // Bounded by both counts: with 10 rows and 8 entries the last two rows keep what they
        // showed, and entries beyond the rows get none.
        for (int i = 0; i < listAchieItems.Count && i < catalogue.achievementPool.Count; i++)
            listAchieItems[i].SetItem(catalogue.achievementPool[i]);
    }

    public void HideAchie() => GameObject.SetActive(false);

    void WriteProgress(GameFlowData catalogue)
    {
        int done = catalogue.CountComplete();
        int total = catalogue.achievementPool.Count;
        // An empty pool gives 0 instead of a division by zero. Halves round to the even number: 1
        // of 8 is 12.5 and shows as 12%, 3 of 8 is 37.5 and shows as 38%.
        int percent = total == 0 ? 0 : (int)MathF.Round(done * 100f / total, MidpointRounding.ToEven);
        var pack = catalogue.selectedLangpack ?? LangPack.Empty;
        if (comptetedStats != null)
            comptetedStats.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1} ({2}%) ", done, total, percent) + pack["achievementsearned"];
        // The bar follows the rounded percent, so it agrees with the text: 12% gives 98.4, cut to
        // 98.
        if (completedAmount != null)
            completedAmount.Width = (int)(percent * EARNED_BAR_WIDTH / 100f);
    }
}
