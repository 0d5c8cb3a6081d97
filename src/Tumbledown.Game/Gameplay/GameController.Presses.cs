using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Gameplay;

/// <summary>The presses of a recorded game, held for the start of the next frame (see <see cref="PressQueue"/>).</summary>
public sealed partial class GameController
{
    /// <summary>True when <paramref name="kind"/> was held for the next frame instead of acting now.</summary>
    bool Holds(GameInputKind kind)
    {
        if (!recording.Live || PressQueue.OfCurrent.Releasing)
            return false;
        PressQueue.OfCurrent.Hold(new HeldPress(this, kind, 0f));
        return true;
    }

    bool HoldsLaunch(float amount)
    {
        if (ReplayShelf.OfCurrent == null || PressQueue.OfCurrent.Releasing)
            return false;
        PressQueue.OfCurrent.Hold(new HeldPress(this, default, amount, IsLaunch: true));
        return true;
    }

    internal void Perform(HeldPress press)
    {
        if (press.IsLaunch)
        {
            startSimulate(press.Value);
            return;
        }
        switch (press.Kind)
        {
            case GameInputKind.UseKit:
                UseKit();
                break;
            case GameInputKind.Eject:
                Eject();
                break;
            case GameInputKind.Pause:
                pauseGame();
                break;
            case GameInputKind.Resume:
                resumeGame();
                break;
        }
    }
}
