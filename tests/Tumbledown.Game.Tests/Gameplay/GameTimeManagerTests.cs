/*
 * Checks slow motion, pause and normal time through the global time scale and fixed step that
 * GameTimeManager writes. The controller and the manager share one game object on a headless host
 * that advances in frames of 1/60 s. Tests set the game state first, because it decides whether
 * listeners hear of a change, then ask for the change and step to just before and just after its
 * expected end.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Tests.Gameplay;

public sealed class GameTimeManagerTests
{
    const float Step = 1f / 60f;
    readonly HeadlessHost host = new();
    readonly GameController gc;
    readonly GameTimeManager time;
    readonly List<float> pitch = new();

    public GameTimeManagerTests()
    {
        var scene = new GameObject("GameManager");
        gc = scene.AddComponent<GameController>();
        time = scene.AddComponent<GameTimeManager>();
        time.OnGameTimeChange += pitch.Add;
        // A step that differs from the normal one on purpose, so the manager has to overwrite it
        // in the first frame for the start test to pass.
        Time.FixedDeltaTime = 0.05f;
        host.Step();
    }

    void AssertTime(float scale, float fixedStep)
    {
        Assert.Equal(scale, Time.TimeScale);
        Assert.Equal(fixedStep, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void StartSetsTheNormalStep() => AssertTime(1f, Step);

    [Fact]
    public void SlowMotionHalvesTimeAndStepForItsGameSeconds()
    {
        gc.State = GAMESTATE.SIMULATING;
        time.slowTime(1f);
        AssertTime(0.5f, Step / 2);
        Assert.Equal([0.75f], pitch);

        // One game second at half speed is two real seconds, 120 frames of 1/60 s.
        host.Step(118);
        AssertTime(0.5f, Step / 2);
        host.Step(3);
        AssertTime(1f, Step);
        Assert.Equal([0.75f, 1f], pitch);
    }

    [Fact]
    public void SlowMotionBeforeTheLaunchTellsNoOne()
    {
        gc.State = GAMESTATE.PREGAME_READY;
        time.slowTime(0.5f);
        AssertTime(0.5f, Step / 2);
        // Half a game second at half speed lasts 60 frames, so 70 are past its end.
        host.Step(70);
        AssertTime(1f, Step);
        Assert.Empty(pitch);
    }

    [Fact]
    public void ALaterRequestExtendsSlowMotionFromItself()
    {
        gc.State = GAMESTATE.SIMULATING;
        time.slowTime(1f);
        host.Step(60);
        time.slowTime(1f);
        // The first request alone would end at frame 120, the second ends at 60 + 120 = 180. Frame
        // 160 is therefore still slow and frame 182 is not.
        host.Step(100);
        AssertTime(0.5f, Step / 2);
        host.Step(22);
        AssertTime(1f, Step);
        Assert.Equal([0.75f, 0.75f, 1f], pitch);
    }

    [Fact]
    public void PauseFreezesSlowMotionAndResumeEndsItAtOnce()
    {
        gc.State = GAMESTATE.SIMULATING;
        time.slowTime(1f);
        host.Step(30);
        gc.pauseGame();
        Assert.Equal(GAMESTATE.PAUSE, gc.State);
        Assert.Equal(0f, Time.TimeScale);
        // Pausing stops only the scale; the step stays halved until the resume.
        Assert.Equal(Step / 2, Time.FixedDeltaTime, 6);

        float frozen = Time.GameTime;
        host.Step(600);
        Assert.Equal(frozen, Time.GameTime);

        gc.resumeGame();
        Assert.Equal(GAMESTATE.SIMULATING, gc.State);
        AssertTime(1f, Step);
        Assert.Equal([0.75f, 1f], pitch);

        // The overtaken sequence still ends later and restores normal time once more: no visible change.
        host.Step(120);
        // The 30 slow frames used 0.25 game seconds; the other 0.75 take 45 frames at full speed,
        // well within these 120.
        AssertTime(1f, Step);
        Assert.Equal([0.75f, 1f, 1f], pitch);
    }

    [Fact]
    public void NormalTimeOverridesOutsideChanges()
    {
        Time.TimeScale = 0.2f;
        Time.FixedDeltaTime = 0.01f;
        time.normalTime();
        AssertTime(1f, Step);
        Assert.Empty(pitch);
    }
}
