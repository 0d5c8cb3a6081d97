using Tumbledown.Engine.Core;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens;

namespace Tumbledown.Game.Gameplay;

/// <summary>The close of a game: its achievement reports, the end-game screen and the rate prompt.</summary>
public sealed partial class GameController
{
    /// <summary>Games ended, within one stay in the scene, between two showings of the rate prompt.</summary>
    public const int RATE_PROMPT_GAMES = RatePrompt.GAMES_BETWEEN_PROMPTS;

    public GameObject? rateDialog;

    /// <summary>The unlock-mission banner.</summary>
    public PanelMission? pMission;

    readonly RatePrompt ratePrompt = new();

    /// <summary>Games ended since the rate prompt was last shown.</summary>
    public int playCount
    {
        get => ratePrompt.GamesSinceShown;
        set => ratePrompt.GamesSinceShown = value;
    }

    /// <summary>Closes the game: reports it, shows the end-game screen and counts it.</summary>
    public void endGame()
    {
        stopCountEndgame();
        CheckShowRate();
        showUIs(true);
        currentLevel?.specialUnlock.AddUnlock(score.totalScore, lastVehicleID != -1);
        State = GAMESTATE.POSTGAME;
        recording.Ended(this);
        ReportAchievements();
        FindObjectOfType<GOAD>()?.ShowInterstial();
    }

    /// <summary>The banner of the level's mission, when it has one to show.</summary>
    public void ShowLevelMission()
    {
        var mission = currentLevel?.specialUnlock;
        if (pMission != null && PanelMission.Shows(mission))
            pMission.ShowMission(mission!);
    }

    void ReportAchievements()
    {
        if (gFData == null)
            return;
        gFData.UpdateAchievement(0, 1);
        gFData.UpdateAchievement(1, score.totalScore);
        gFData.UpdateAchievement(2, currentDoll != null ? currentDoll.listBreakPart.Count : 0);
        gFData.UpdateAchievement(3, currentDoll != null ? currentDoll.listTearedPart.Count : 0);
        gFData.UpdateAchievement(4, currentDoll != null ? Mathf.RoundToInt(currentDoll.TotalAirTime) : 0);
        gFData.UpdateAchievement(5, currentDoll != null ? (long)currentDoll.TotalFlipCount : 0);
        gFData.UpdateAchievement(6, currentVehicle != null ? currentVehicle.totalBreaks : 0);
        gFData.simulateCount += 1;
    }

    public int RateTheGame
    {
        get => RatePrompt.Answer;
        set => RatePrompt.Answer = value;
    }

    public void CheckShowRate()
    {
        if (ratePrompt.CountGame())
            rateDialog?.SetActive(true);
    }

    public void RateNow() => AnswerRate();

    public void RateLater() => rateDialog?.SetActive(false);

    public void NeverRate() => AnswerRate();

    void AnswerRate()
    {
        RatePrompt.MarkAnswered();
        rateDialog?.SetActive(false);
    }
}
