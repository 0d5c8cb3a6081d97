/*
 * Checks the game controller's states: when a change is announced, how a pause returns to the
 * state before it, and how the countdown ends a game. The constructor builds a controller, records
 * its state events in a list and steps the host once, so each test begins in PREGAME_READY with an
 * empty list. The countdown tests then step the host by frames, sixty to a second, and look just
 * before and just after the four-second mark.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Tests.Gameplay;

public sealed class GameControllerStateTests
{
    readonly HeadlessHost host = new();
    readonly GameController gc;
    readonly List<GAMESTATE> events = new();

    public GameControllerStateTests()
    {
        var go = new GameObject("GameController");
        gc = go.AddComponent<GameController>();
        go.AddComponent<GameTimeManager>();
        // Subscribed before the first step, because that step already raises the event for the
        // first game.
        gc.OnStateChange += s =>
        {
            // Subscribers see the new state already stored.
            Assert.Equal(s, gc.State);
            events.Add(s);
        };
        // The scene start prepares the first game.
        host.Step();
        Assert.Equal([GAMESTATE.PREGAME_READY], events);
        events.Clear();
    }

    [Fact]
    public void TheSceneStartAsksTheHostForSixtyFramesASecond() => Assert.Equal(60, Time.TargetFrameRate);

    /// <summary>
    /// Four writes give two events: the first repeats the state set at the start, and the third
    /// repeats the second.
    /// </summary>
    [Fact]
    public void AStateWriteFiresOnlyOnChange()
    {
        gc.State = GAMESTATE.PREGAME_READY;
        gc.State = GAMESTATE.SIMULATING;
        gc.State = GAMESTATE.SIMULATING;
        gc.State = GAMESTATE.PREGAME_READY;
        Assert.Equal([GAMESTATE.SIMULATING, GAMESTATE.PREGAME_READY], events);
    }

    [Fact]
    public void ASecondControllerRemovesItself()
    {
        var second = new GameObject("Copy").AddComponent<GameController>();
        host.Step();
        Assert.Same(gc, GameController.instance);
        Assert.True(second.IsDestroyed);
    }

    [Theory]
    [InlineData(GAMESTATE.PREGAME_READY)]
    [InlineData(GAMESTATE.PREGAME_PROPS)]
    [InlineData(GAMESTATE.SIMULATING)]
    [InlineData(GAMESTATE.POSTGAME)]
    public void PauseStopsTimeAndResumeRestoresTheStateBefore(GAMESTATE before)
    {
        gc.State = before;
        // Setting the state may itself have raised an event, which must not count towards the
        // pause and resume.
        events.Clear();
        gc.pauseGame();
        Assert.Equal(0f, Time.TimeScale);
        gc.resumeGame();
        Assert.Equal(before, gc.State);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal([GAMESTATE.PAUSE, before], events);
    }

    [Fact]
    public void CountdownEndsTheGameFourGameSecondsAfterItStarts()
    {
        gc.State = GAMESTATE.SIMULATING;
        gc.startCountEndGame();
        Assert.True(gc.counting);
        // Each of the four one-second waits ends on the first frame at or past its time.
        host.Step(234);
        Assert.Equal(GAMESTATE.SIMULATING, gc.State);
        host.Step(12);
        Assert.Equal(GAMESTATE.POSTGAME, gc.State);
        Assert.False(gc.counting);
        Assert.Equal([GAMESTATE.SIMULATING, GAMESTATE.POSTGAME], events);
    }

    [Fact]
    public void StartingWhileCountingDoesNotRestartTheCountdown()
    {
        gc.State = GAMESTATE.SIMULATING;
        gc.startCountEndGame();
        host.Step(180);
        gc.startCountEndGame();
        // 180 + 66 = 246 frames since the first start. A restart at 180 would have put the end
        // near frame 420, and the game would still be running here.
        host.Step(66);
        Assert.Equal(GAMESTATE.POSTGAME, gc.State);
    }

    [Fact]
    public void StoppingCancelsAndTheNextCountdownStartsAfresh()
    {
        gc.State = GAMESTATE.SIMULATING;
        gc.startCountEndGame();
        host.Step(200);
        gc.stopCountEndgame();
        Assert.False(gc.counting);
        // Only 40 frames or so were left, so 300 more would have ended the game had the countdown
        // survived.
        host.Step(300);
        Assert.Equal(GAMESTATE.SIMULATING, gc.State);

        gc.startCountEndGame();
        host.Step(234);
        Assert.Equal(GAMESTATE.SIMULATING, gc.State);
        host.Step(12);
        Assert.Equal(GAMESTATE.POSTGAME, gc.State);
    }

    [Fact]
    public void CountdownStandsStillDuringAPause()
    {
        gc.State = GAMESTATE.SIMULATING;
        gc.startCountEndGame();
        host.Step(120);
        gc.pauseGame();
        host.Step(600);
        Assert.Equal(GAMESTATE.PAUSE, gc.State);
        gc.resumeGame();
        // 120 frames before the pause and 114 after it make 234, so the 600 in between count for
        // nothing.
        host.Step(114);
        Assert.Equal(GAMESTATE.SIMULATING, gc.State);
        host.Step(12);
        Assert.Equal(GAMESTATE.POSTGAME, gc.State);
    }

    [Fact]
    public void EndingDuringACountdownEndsOnce()
    {
        gc.State = GAMESTATE.SIMULATING;
        gc.startCountEndGame();
        host.Step(120);
        gc.endGame();
        // Leaves POSTGAME again, so that a countdown still running would show as a second POSTGAME
        // event; writing the same state twice would raise none.
        gc.State = GAMESTATE.PREGAME_READY;
        host.Step(300);
        Assert.Equal([GAMESTATE.SIMULATING, GAMESTATE.POSTGAME, GAMESTATE.PREGAME_READY], events);
    }
}
