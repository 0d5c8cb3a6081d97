using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Progress;

namespace Tumbledown.Game.Gameplay.Replays;

/// <summary>
/// The game in flight as a replay: its set-up at the launch and each press at the physics step it
/// acts on, handed to the runtime's <see cref="ReplayShelf"/> when the game ends. Nothing is written
/// before: a program that stops mid-game loses that game's replay and nothing else.
/// The window's frames are not the fixed sixtieths a replay plays in, so a replay of a window game
/// repeats its set-up and presses; its crash may come out a little otherwise than the one watched.
/// </summary>
public sealed class GameRecording
{
    readonly List<GameInput> inputs = new(16);
    SimulationRequest? setup;
    bool slow;
    long launchStep;
    double launchTime;

    /// <summary>The launch of <paramref name="gc"/>'s game at <paramref name="power"/>: recording starts when the runtime keeps replays.</summary>
    public void Launched(GameController gc, float power)
    {
        setup = null;
        inputs.Clear();
        if (ReplayShelf.OfCurrent == null || gc.currentDoll is not { } doll || gc.currentLevel is not { } level)
            return;
        launchStep = PhysicsWorld.Of(Runtime.Current).StepCount;
        launchTime = Time.GameTime;
        slow = StoredSettings.GetInt(PlayerPersistentData.SlowKey, 1) == 1;
        var props = new int[level.placers.Length];
        for (int i = 0; i < props.Length; i++)
            props[i] = level.placers[i].currentProp is { } prop ? prop.id : -1;
        int placed = props.Length;
        while (placed > 0 && props[placed - 1] == -1)
            placed--;
        setup = new SimulationRequest(level.levelID, gc.lastDollID, gc.lastVehicleID, gc.lastKitID, power, Runtime.Current.Random.Seed)
        {
            Pose = doll.currentPose,
            Props = props[..placed],
        };
    }

    /// <summary>A button pressed in flight.</summary>
    public void Pressed(GameInputKind kind, float value = 0f)
    {
        if (setup == null || inputs.Count >= ReplayFile.MaxInputs)
            return;
        inputs.Add(new GameInput(PhysicsWorld.Of(Runtime.Current).StepCount - launchStep, kind, value));
    }

    /// <summary>The end screen: the game's replay goes on the shelf.</summary>
    public void Ended(GameController gc)
    {
        if (setup == null || ReplayShelf.OfCurrent is not { } shelf)
            return;
        var score = gc.score;
        long steps = Math.Min(PhysicsWorld.Of(Runtime.Current).StepCount - launchStep, ReplayFile.MaxSteps);
        string end = Time.GameTime - launchTime > Ragdoll.Doll.MAX_GAME_TIME ? SimulationResult.EndTimeout : SimulationResult.EndRest;
        var outcome = new ReplayOutcome(score.totalScore, score.damageScore, score.airScore, score.flipScore, score.boneBreakScore,
            score.vehicleScore, score.dismemberScore, end, steps);
        shelf.Keep(new Replay(BuildIdentity.Current, setup, slow, inputs.ToArray(), outcome), DateTime.Now);
        setup = null;
    }
}
