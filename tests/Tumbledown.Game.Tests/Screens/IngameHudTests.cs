/*
 * Checks what the in-game HUD shows as a game moves through its states: visible groups, scores,
 * captions, pause panel, countdown and end screen. Each test builds a GameplayScene, moves it on
 * through the controller or by taps on buttons, then reads objects by path with the static
 * helpers. Some changes are asserted straight after the call, while timed ones, such as the end
 * screen's totals and the countdown, need the host stepped first. The state table is the core:
 * Groups fixes the order of the digits and Visible turns the scene into such a string.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;
using static Tumbledown.Game.Tests.Screens.GameplayScene;

namespace Tumbledown.Game.Tests.Screens;

public sealed class IngameHudTests
{
    // The groups the HUD switches, in the order of the expectation strings below ('1' shown, '0' hidden).
    static readonly string[] Groups =
    [
        Simulating,
        UIs + "/Endgame",
        UIs + "/Pause",
        Simulating + "/GroupBottomPropPlacing",
        Simulating + "/GroupBottomSimulating",
        Simulating + "/ButtonGrid",
        PowerBarPath + "/Dismount",
        PowerBarPath + "/Ready",
        PowerBarPath + "/Back",
    ];

    /// <summary>
    /// Reads each group's own active flag, not whether it can be seen. A group inside a hidden
    /// parent still gives '1': after SIMULATING then POSTGAME the result is "010010000", where
    /// Simulating is off but its child GroupBottomSimulating keeps its flag.
    /// </summary>
    static string Visible()
    {
        var bits = new char[Groups.Length];
        for (int i = 0; i < Groups.Length; i++)
            bits[i] = Find(Groups[i]).ActiveSelf ? '1' : '0';
        return new string(bits);
    }

    /// <summary>
    /// The groups shown for each state, reached the way the game reaches it. Entering POSTGAME leaves
    /// the bottom bars as SIMULATING left them; a pause hides everything but its panel and a resume
    /// replays the table for the state it returns to.
    /// </summary>
    [Theory]
    [InlineData(new[] { GAMESTATE.PREGAME_READY }, "100001101")]
    [InlineData(new[] { GAMESTATE.PREGAME_PROPS }, "100100011")]
    [InlineData(new[] { GAMESTATE.PREGAME_PROPS, GAMESTATE.PREGAME_READY }, "100001101")]
    [InlineData(new[] { GAMESTATE.SIMULATING }, "100010000")]
    [InlineData(new[] { GAMESTATE.SIMULATING, GAMESTATE.POSTGAME }, "010010000")]
    [InlineData(new[] { GAMESTATE.PREGAME_PROPS, GAMESTATE.POSTGAME }, "010100011")]
    [InlineData(new[] { GAMESTATE.SIMULATING, GAMESTATE.PAUSE }, "001010000")]
    [InlineData(new[] { GAMESTATE.SIMULATING, GAMESTATE.PAUSE, GAMESTATE.SIMULATING }, "100010000")]
    [InlineData(new[] { GAMESTATE.PREGAME_PROPS, GAMESTATE.PAUSE, GAMESTATE.PREGAME_PROPS }, "100100011")]
    public void EachStateShowsItsGroups(GAMESTATE[] path, string expected)
    {
        var scene = new GameplayScene();
        // Confirms the common starting point, so that a failure at the end belongs to the path and
        // not to the scene's start.
        Assert.Equal("100001101", Visible());

        foreach (var state in path)
        {
            // Pausing and resuming go through their own methods, and other states are set
            // directly. When leaving PAUSE the value in the path is not used, because resumeGame
            // picks the state itself; the entry after PAUSE only documents the expected return.
            if (state == GAMESTATE.PAUSE)
                scene.Controller.pauseGame();
            else if (scene.Controller.State == GAMESTATE.PAUSE)
                scene.Controller.resumeGame();
            else
                scene.Controller.State = state;
        }

        Assert.Equal(expected, Visible());
    }

    [Fact]
    public void TheRunningScoreFollowsTheGameAndTheBestIsTheStoredOneUntilTheEnd()
    {
        var scene = new GameplayScene();
        var gc = scene.Controller;
        // The stored best is put between the two partial scores and their sum: 700 + 800 = 1500
        // beats 1234. The best label must still read 1234 during the flight and change only at the
        // end.
        PlayerPersistentData.instance!.setBestScore(0, 1234);
        gc.State = GAMESTATE.SIMULATING;

        gc.score.addScore(700, SCORE_TYPE.DAMAGE);
        gc.score.addScore(800, SCORE_TYPE.AIR);
        Assert.Equal("1500", Text(Simulating + "/ScorePanel/Score"));
        Assert.Equal("1234", Text(Simulating + "/ScorePanel/Best"));

        // The end stores the new best first, then the HUD shows it.
        gc.endGame();
        Assert.Equal("1500", Text(Simulating + "/ScorePanel/Best"));

        gc.startNewGame();
        Assert.Equal("0", Text(Simulating + "/ScorePanel/Score"));
    }

    [Fact]
    public void TheEndScreenIsHandedTheGamesScoresInOrder()
    {
        var scene = new GameplayScene();
        var gc = scene.Controller;
        gc.State = GAMESTATE.SIMULATING;
        // The index serves as the SCORE_TYPE value when adding and as the position in labels when
        // reading, so both arrays must follow the enum's order. The amounts all differ, so two
        // swapped labels cannot pass unnoticed.
        long[] points = [310, 120, 450, 600, 90, 1500];
        for (int i = 0; i < points.Length; i++)
            gc.score.addScore(points[i], (SCORE_TYPE)i);

        gc.endGame();
        // The totals are read only after three seconds, which gives the end screen time to finish
        // presenting them.
        scene.Host.RunFor(3);

        string[] labels = ["Damage", "Air", "Flip", "Bone", "Vehicle", "Dismember"];
        for (int i = 0; i < labels.Length; i++)
            Assert.Equal(points[i].ToString(), Text(EndPanel + "/" + labels[i]));
        // 3070 points at 30 a coin, and a first game on the level is a new best (+5 %).
        Assert.Equal("107", Text(EndPanel + "/Coin"));
    }

    [Theory]
    [InlineData("overseas", "Score:", "Best:", "Dismount", "Dismount Complete!")]
    [InlineData("huawei", "分数:", "最高分:", null, null)]
    public void CaptionsComeFromThePackOfTheChannel(string channel, string score, string best, string? dismount, string? complete)
    {
        // Built only for its effect: starting the scene for a channel selects the language pack
        // and fills the labels.
        _ = new GameplayScene(channel: channel);
        var pack = GameFlowData.instance!.selectedLangpack;

        Assert.Equal(score, Text(Simulating + "/ScorePanel/ScoreCaption"));
        Assert.Equal(best, Text(Simulating + "/ScorePanel/BestCaption"));
        // A null expectation means the label is compared with the loaded pack's own entry, so that
        // row checks the wiring of the label rather than the wording.
        Assert.Equal(dismount ?? pack["dismount"], Text(PowerBarPath + "/Dismount/Label"));
        Assert.Equal(complete ?? pack["dismountcomplete"], Text(EndPanel + "/Title"));
        Assert.NotEqual("", Text(UIs + "/Pause/Panel/Resume/Label"));
    }

    [Fact]
    public void ThePauseButtonPausesAndResumeReturnsToTheFlight()
    {
        var scene = new GameplayScene();
        var gc = scene.Controller;
        gc.State = GAMESTATE.SIMULATING;

        scene.Tap(Simulating + "/PauseButton");
        Assert.Equal(GAMESTATE.PAUSE, gc.State);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Shown(UIs + "/Pause/Panel/Resume"));
        // The pause hides the whole Simulating branch. The checks after the resume make sure the
        // flight's bottom bar returns and the pre-launch buttons don't.
        Assert.False(Shown(Simulating));

        scene.Tap(UIs + "/Pause/Panel/Resume");
        Assert.Equal(GAMESTATE.SIMULATING, gc.State);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Shown(Simulating + "/GroupBottomSimulating"));
        Assert.False(Shown(Simulating + "/ButtonGrid"));
    }

    [Fact]
    public void ThePausePanelAndTheEndScreenReportTheirScreens()
    {
        var scene = new GameplayScene();
        var gc = scene.Controller;
        gc.State = GAMESTATE.SIMULATING;
        // Screens may already have been reported while the scene started, so only those after this
        // count are compared. Two pauses and one end give [6, 6, 5], which also shows that
        // resuming reports nothing.
        int before = scene.ReportedScreens().Count;

        gc.pauseGame();
        gc.resumeGame();
        gc.pauseGame();
        gc.resumeGame();
        gc.endGame();

        Assert.Equal([6, 6, 5], scene.ReportedScreens().Skip(before));
        // The ribbon is on after this first ending, and starting a new game must take it down
        // again.
        Assert.True(Find(EndPanel + "/Ribbon").ActiveSelf);
        gc.startNewGame();
        Assert.False(Find(EndPanel + "/Ribbon").ActiveSelf);
    }

    [Fact]
    public void HoldingAndReleasingTheLaunchButtonLaunchesWithTheBarsFill()
    {
        var scene = new GameplayScene();
        var gc = scene.Controller;
        var bar = Get<PowerBar>(PowerBarPath);

        scene.Press(PowerBarPath + "/Dismount");
        // The button is held for 12 frames. The bar fills meanwhile but the state must not change,
        // because the launch belongs to the release.
        scene.Host.Step(12);
        Assert.Equal(GAMESTATE.PREGAME_READY, gc.State);
        float fill = bar.Value;
        Assert.InRange(fill, 0.2f, 0.5f);
        scene.Release(PowerBarPath + "/Dismount");

        Assert.Equal(GAMESTATE.SIMULATING, gc.State);
        Assert.False(Find(PowerBarPath + "/Dismount").ActiveSelf);
        Assert.True(Shown(Simulating + "/GroupBottomSimulating"));
        // The release frame may sweep one frame further before the button reports.
        Assert.InRange(bar.Value, fill, fill + 0.04f);
    }

    [Fact]
    public void TheEjectButtonLetsGoOfTheVehicle()
    {
        // The vehicle id is set before the scene starts so that the scene is built with vehicle 0,
        // which the doll needs in order to have anything to let go of.
        var scene = new GameplayScene(beforeStart: gc => gc.lastVehicleID = 0);
        var gc = scene.Controller;
        Assert.NotNull(gc.currentVehicle);
        gc.startSimulate(0.5f);
        scene.Host.Step(30);
        var doll = gc.currentDoll!;
        // A joint counts as holding only if it is neither null nor destroyed, because the list can
        // keep entries for joints that are gone.
        Assert.Contains(doll.holderJoints, j => j != null && !j.IsDestroyed);
        Assert.True(Shown(Simulating + "/GroupBottomSimulating/SimulatingGrid/Eject"));

        scene.Tap(Simulating + "/GroupBottomSimulating/SimulatingGrid/Eject");
        scene.Host.Step();

        Assert.DoesNotContain(doll.holderJoints, j => j != null && !j.IsDestroyed);
    }

    [Fact]
    public void PropsButtonEntersPlacingAndReadyLeavesIt()
    {
        var scene = new GameplayScene();
        var gc = scene.Controller;
        // A precondition of the test: the Props button is only worth tapping on a level that has
        // placers.
        Assert.True(gc.currentLevel!.hasPlacers);

        scene.Tap(Simulating + "/ButtonGrid/Props");
        Assert.Equal(GAMESTATE.PREGAME_PROPS, gc.State);
        scene.Tap(PowerBarPath + "/Ready");
        Assert.Equal(GAMESTATE.PREGAME_READY, gc.State);
        Assert.True(Shown(PowerBarPath + "/Dismount"));
    }

    [Fact]
    public void TheReplayButtonOfTheEndScreenStartsTheNextGame()
    {
        var scene = new GameplayScene();
        var gc = scene.Controller;
        gc.State = GAMESTATE.SIMULATING;
        gc.endGame();
        Assert.False(Find(EndPanel + "/Buttons/Replay").ActiveSelf);
        // Replay is inactive right after the end and appears within three seconds, so the tap has
        // to wait for it.
        scene.Host.RunFor(3);
        Assert.True(Shown(EndPanel + "/Buttons/Replay"));

        scene.Tap(EndPanel + "/Buttons/Replay");

        Assert.Equal(GAMESTATE.PREGAME_READY, gc.State);
        Assert.False(Shown(UIs + "/Endgame"));
        Assert.True(Shown(PowerBarPath + "/Dismount"));
    }

    [Fact]
    public void TheCountdownLabelShowsThreeTwoOneThenGoes()
    {
        var scene = new GameplayScene();
        var gc = scene.Controller;
        const string count = UIs + "/Count";
        gc.State = GAMESTATE.SIMULATING;
        Assert.False(Shown(count));

        gc.startCountEndGame();
        Assert.True(Shown(count));
        Assert.Equal("", Text(count));
        var seen = new List<string>();
        // Steps for at most 300 frames and stops as soon as the state changes, so a countdown that
        // never ends fails the assertions instead of hanging.
        for (int frame = 0; frame < 60 * 5 && gc.State == GAMESTATE.SIMULATING; frame++)
        {
            scene.Host.Step();
            string text = Text(count);
            // Records a text only when it differs from the last one, which reduces many frames of
            // "3" to a single entry. The count is tested first because seen[^1] throws on an empty
            // list.
            if (Shown(count) && (seen.Count == 0 || seen[^1] != text))
                seen.Add(text);
        }

        Assert.Equal(["", "3", "2", "1"], seen);
        Assert.Equal(GAMESTATE.POSTGAME, gc.State);
        Assert.False(Shown(count));
    }

    [Fact]
    public void EachNumberOfTheCountdownPulses()
    {
        var scene = new GameplayScene();
        var gc = scene.Controller;
        var label = Find(UIs + "/Count");
        gc.State = GAMESTATE.SIMULATING;
        gc.startCountEndGame();
        // The label stays empty for about the first second, so 1.05 s lands just after "3"
        // appears, while it is still enlarged. Half a second later the same number must be back at
        // normal size.
        scene.Host.RunFor(1.05);
        Assert.Equal("3", Text(UIs + "/Count"));
        Assert.True(label.Transform.LocalScale.X > 1.2f, $"scale {label.Transform.LocalScale.X}");
        scene.Host.RunFor(0.5);
        Assert.Equal(1f, label.Transform.LocalScale.X, 3);

        // Stopping midway must hide the label at once, with no further step.
        gc.stopCountEndgame();
        Assert.False(Shown(UIs + "/Count"));
    }
}
