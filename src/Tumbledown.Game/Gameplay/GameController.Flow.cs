using Tumbledown.Engine.Core;
using Tumbledown.Game.Progress.CoinPanel;

namespace Tumbledown.Game.Gameplay;

/// <summary>The stay in the scene: its start, the desktop keys, pause and back-out, and leaving for the menu.</summary>
public sealed partial class GameController
{
    public const string MENU_SCENE = SceneNavigation.MENU_SCENE;

    public GameObject? GameReward_2;
    public bool ShowProps = true;
    public GameObject? GameReward;
    public GameObject? propsButton;
    public GameObject? UIs;

    protected override void Start()
    {
        // The level draws as it is built (a saw's direction): a replay builds it from the same chance.
        var random = Runtime.Current.Random;
        if (NextLevelRandom is ulong state)
            random.State = state;
        NextLevelRandom = null;
        LevelRandom = random.State;
        spawnLevel();
        settingUpInStart = true;
        startNewGame();
        settingUpInStart = false;
        Time.TargetFrameRate = 60;
        Log.Info("Is Free Trial: " + (gFData != null && gFData.isFreeTrial ? "True" : "False"));
        // The picker brings the reward offer back when it closes; the offer lives in this scene's HUD.
        if (Picker is { GameReward: null } picker)
            picker.GameReward = GameReward;
        OpenVehicleListAtStart();
        GameReward?.SetActive(false);
        ShowProps = true;
    }

    protected override void Update()
    {
        recording.FrameSeen();
        GameplayKeys.Poll(this);
    }

    /// <summary>
    /// Esc on the desktop: puts away the tip or the open list first, otherwise pauses or resumes.
    /// The end-game screen is left by its own buttons.
    /// </summary>
    public void BackOut()
    {
        var picker = Picker;
        if (picker != null && picker.TipsPanel != null && picker.TipsPanel.ActiveInHierarchy)
        {
            picker.CloseTipsPanel();
            return;
        }
        if (picker != null && picker.IsOpen && State != GAMESTATE.PAUSE)
        {
            picker.hide();
            return;
        }
        if (State == GAMESTATE.PAUSE)
            resumeGame();
        else if (State != GAMESTATE.POSTGAME && State != GAMESTATE.JUST_LOADED)
            pauseGame();
    }

    public void toLevels() => SceneNavigation.LeaveForMenu(gFData, showLevelsList: true);

    public void toMenu() => SceneNavigation.LeaveForMenu(gFData, showLevelsList: false);

    public void showUIs(bool flag)
    {
        UIs?.SetActive(flag);
        ShopCoinUI.instance?.GameObject.SetActive(flag);
    }
}
