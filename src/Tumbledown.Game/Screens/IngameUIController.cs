/*
 * Turns the game's state and score into what the player sees during a level. Start takes the three
 * singletons, subscribes to the controller's state changes and its score's changes, then applies
 * the current score and state by hand. From then on OnGameStateChange switches the groups and
 * moves the power bar to the matching phase, while ShowScore rewrites both numbers. When a game
 * ends, the score's parts go to endgameController, which stores the best before the labels here
 * are refreshed. OnDestroy takes both subscriptions back.
 */
using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;

namespace Tumbledown.Game.Screens;

/// <summary>
/// The gameplay scene's heads-up display. It only shows and hides whole groups for each game state
/// (the buttons inside are wired to the game and the power bar in the scene), keeps the running and
/// the best score on screen and applies the captions of the language pack.
/// </summary>
public sealed class IngameUIController : Behaviour
{
    public GameController? gameController;
    public PlayerPersistentData? playerData;
    public GameFlowData? data;
    public PowerBar? pBar;
    public GameObject? groupBottomPropPlacing;
    public GameObject? groupBottomSimulating;
    public GameObject? simulating;
    public GameObject? pause;
    public GameObject? endgame;
    public EndgameUIController? endgameController;
    public UILabel? lbScore;
    public UILabel? lbBest;
    public IngameMultilang? iMultilang;
    public UIGrid? buttonGrid;
    public UIGrid? simulatingGrid;

    /// <summary>
    /// Both delegates are made once in the constructor, so OnDestroy removes the very instances
    /// Start added.
    /// </summary>
    readonly Action<GAMESTATE> onState;
    readonly Action<long> onScore;
    /// <summary>
    /// What Start actually subscribed to, kept apart from the public gameController field so that
    /// OnDestroy unsubscribes from the same objects even if that field or the controller's score is
    /// replaced meanwhile.
    /// </summary>
    Score? subscribedScore;
    GameController? subscribedController;

    public IngameUIController()
    {
        onState = OnGameStateChange;
        onScore = ShowScore;
    }

    // Start, not Awake: the singletons claim themselves in their Awake, and a scene's objects wake
    // in no promised order. The controller may already have prepared the first game by now (its
    // Start can run first), so the state it is in is applied at once rather than waited for.
    protected override void Start()
    {
        gameController = GameController.instance;
        data = GameFlowData.instance;
        playerData = PlayerPersistentData.instance;
        if (gameController != null)
        {
            subscribedController = gameController;
            subscribedScore = gameController.score;
            gameController.OnStateChange += onState;
            subscribedScore.OnScoreChange += onScore;
        }
        else
        {
            Log.Error("IngameUIController: the scene has no GameController; the HUD stays as authored");
        }
        iMultilang?.ChangeLanguage(data?.selectedLangpack);
        if (gameController != null)
        {
            // Needs gameController and playerData set above, since ShowScore reads the level and
            // the best through them.
            ShowScore(gameController.score.totalScore);
            // JUST_LOADED has no case in OnGameStateChange, so the groups stay as the scene has
            // them until the first real state arrives.
            if (gameController.State != GAMESTATE.JUST_LOADED)
                OnGameStateChange(gameController.State);
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedController != null && !subscribedController.IsDestroyed)
        {
            subscribedController.OnStateChange -= onState;
            if (subscribedScore != null)
                subscribedScore.OnScoreChange -= onScore;
        }
        subscribedController = null;
        subscribedScore = null;
    }

    /// <summary>
    /// A state without a case changes nothing. PAUSE and POSTGAME leave the bottom groups and
    /// buttonGrid as they were; the next PREGAME or SIMULATING state sets them again.
    /// </summary>
    public void OnGameStateChange(GAMESTATE state)
    {
        switch (state)
        {
            case GAMESTATE.PREGAME_READY:
                simulating?.SetActive(true);
                endgame?.SetActive(false);
                pause?.SetActive(false);
                groupBottomPropPlacing?.SetActive(false);
                groupBottomSimulating?.SetActive(false);
                ShowPowerBar();
                pBar?.prepare();
                if (buttonGrid != null)
                {
                    buttonGrid.GameObject.SetActive(true);
                    buttonGrid.Reposition();
                }
                break;
            case GAMESTATE.PREGAME_PROPS:
                simulating?.SetActive(true);
                endgame?.SetActive(false);
                pause?.SetActive(false);
                groupBottomPropPlacing?.SetActive(true);
                groupBottomSimulating?.SetActive(false);
                ShowPowerBar();
                pBar?.propsplacing();
                buttonGrid?.GameObject.SetActive(false);
                break;
            case GAMESTATE.SIMULATING:
                simulating?.SetActive(true);
                endgame?.SetActive(false);
                pause?.SetActive(false);
                groupBottomPropPlacing?.SetActive(false);
                groupBottomSimulating?.SetActive(true);
                ShowPowerBar();
                pBar?.simulating();
                buttonGrid?.GameObject.SetActive(false);
                simulatingGrid?.Reposition();
                break;
            case GAMESTATE.POSTGAME:
                simulating?.SetActive(false);
                endgame?.SetActive(true);
                pause?.SetActive(false);
                // Without a controller the end-game group still comes up, but its numbers are not
                // filled in.
                var score = gameController?.score;
                if (score != null)
                {
                    // Must run before ShowScore: show hands the total to LevelBest.Set, and
                    // ShowScore then reads the best back. With an old best of 900 and a total of
                    // 1200, the reverse order would leave 900 on lbBest.
                    endgameController?.show(score.totalScore, score.damageScore, score.airScore, score.flipScore,
                        score.boneBreakScore, score.vehicleScore, score.dismemberScore);
                    ShowScore(score.totalScore);
                }
                break;
            case GAMESTATE.PAUSE:
                simulating?.SetActive(false);
                endgame?.SetActive(false);
                pause?.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// Only switches the bar on, ahead of the phase call that follows in each playing state; no
    /// state here switches the bar itself off.
    /// </summary>
    void ShowPowerBar() => pBar?.GameObject.SetActive(true);

    /// <summary>
    /// Runs on each score change as well as from Start and POSTGAME. The best is read anew from
    /// LevelBest each time rather than compared with the running total, so passing the record
    /// mid-game does not by itself move lbBest.
    /// </summary>
    public void ShowScore(long total)
    {
        if (lbScore != null)
            lbScore.Text = total.ToString(CultureInfo.InvariantCulture);
        if (lbBest != null)
        {
            var level = gameController?.currentLevel;
            long best = LevelBest.Get(playerData, level);
            lbBest.Text = best.ToString(CultureInfo.InvariantCulture);
        }
    }
}
