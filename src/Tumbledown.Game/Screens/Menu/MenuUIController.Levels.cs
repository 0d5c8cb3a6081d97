using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens.Menu;

// The level list and the way into a level.
public sealed partial class MenuUIController
{
    public const int LEVEL_LIST_SCREEN_STATE = 2;

    /// <summary>Seconds after the first loading overlay when the second one covers the menu.</summary>
    public const float SECOND_OVERLAY_DELAY = 2.5f;

    /// <summary>The physics step a level starts with; its own time manager takes over once it runs.</summary>
    public const float LEVEL_FIXED_STEP = 0.02f;

    public GameObject? LoadingPanel;
    public GameObject? LoadingPanel_2;
    public GameObject? levelPanel;
    public UIScrollView? levelScrollview;
    public UIGrid? levelGrid;
    public Template? levelItemPrefab;
    public List<LevelItemUI> lstLevelItem = new();

    /// <summary>The last level unlock attempt: its item string, price and entry.</summary>
    public string mString = "";
    public int mPrice;
    public LevelItemUI? mProccessing;

    public bool LevelsShown => levelPanel != null && levelPanel.ActiveSelf;

    public void ShowLevels()
    {
        menuPanel?.SetActive(false);
        levelPanel?.SetActive(true);
        if (levelGrid == null || levelGrid.Transform.ChildCount > 0)
            return;
        BuildLevelList(levelGrid);
        BuildMyLevels(levelGrid);
        levelGrid.Reposition();
        levelScrollview?.ResetPosition();
        // Entries hide the locks of video-opened levels as each one wakes, before later entries
        // exist; once more now, so the last entry's lock is right too.
        LevelItemUI.UnlockUpdate();
        RewardController.Instance?.ChangeThePanelState(LEVEL_LIST_SCREEN_STATE, null);
    }

    void BuildLevelList(UIGrid grid)
    {
        if (gameFlowData == null || levelItemPrefab == null)
        {
            Log.Error("the level list has no catalogue or no entry template");
            return;
        }
        foreach (var level in gameFlowData.levelList)
        {
            if (level.price < 0)
                continue;
            var entry = levelItemPrefab.Instantiate(grid.Transform).GetComponent<LevelItemUI>();
            if (entry == null)
            {
                Log.Error($"{levelItemPrefab.Path} has no LevelItemUI on its root");
                return;
            }
            entry.setItem(level.levelID, null, level.price, this, level);
            entry.Transform.LocalScale = Vector3.One;
            lstLevelItem.Add(entry);
        }
    }

    public void HideLevels()
    {
        menuPanel?.SetActive(true);
        levelPanel?.SetActive(false);
    }

    /// <summary>No confirmation dialog: the purchase is made at once.</summary>
    public void ShowConfirmUnlock(string mapString, int price, LevelItemUI levelItemUI)
    {
        mString = mapString;
        mPrice = price;
        mProccessing = levelItemUI;
        unlockItem(mapString, price, levelItemUI);
    }

    public void unlock()
    {
        if (mProccessing != null)
            unlockItem(mString, mPrice, mProccessing);
    }

    /// <summary>Buys the level when the balance covers it; short, nothing happens.</summary>
    public void unlockItem(string itemString, int price, LevelItemUI? mapItemUI)
    {
        var data = playerPersistentData;
        if (data == null || !data.checkBuy(price))
            return;
        data.unlockItem(itemString);
        mapItemUI?.unlock();
    }

    public void CheckUnlockLevels()
    {
        foreach (var entry in lstLevelItem)
            entry.ReCheckItem();
    }

    /// <summary>Hands the level to the catalogue and has the loader start it after its wait.</summary>
    public void LoadLevel(Level lv, bool isFreeTrial)
    {
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = LEVEL_FIXED_STEP;
        if (gameFlowData != null)
        {
            gameFlowData.levelPrefab = lv;
            gameFlowData.isFreeTrial = isFreeTrial;
        }
        var loader = LoadUIAsync.instance;
        if (loader == null)
        {
            Log.Error("no scene loader: the level cannot start");
            return;
        }
        loader.LoadGameplay();
    }

    public void ShowLoadPanel()
    {
        LoadingPanel?.SetActive(true);
        Invoke(Loading, SECOND_OVERLAY_DELAY);
    }

    public void Loading() => LoadingPanel_2?.SetActive(true);

    public void CloseLoadPanel() => LoadingPanel?.SetActive(false);
}
