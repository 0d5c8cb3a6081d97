using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Gameplay;

/// <summary>The launch and what is pressed while the doll is in the air, and the restart.</summary>
public sealed partial class GameController
{
    public GameObject? useKitButton;
    public GameObject? ejectButton;

    readonly GameRecording recording = new();

    public void startSimulate(float amount)
    {
        // Without a level there is nothing to crash into, and a flight that never ends would score for ever.
        if (currentDoll == null || currentLevel == null || HoldsLaunch(amount))
            return;
        // Taken before the launch moves anything: what follows draws chance and reads the clock.
        var moment = ReplayShelf.OfCurrent != null ? LaunchMoment.Now() : null;
        // The launch button stays live beside an open list; the list has no business over the flight.
        var picker = Picker;
        if (picker != null && picker.IsOpen)
            picker.hide();
        currentDoll.StartSimulate(amount, currentVehicle);
        if (currentKit != null)
            currentKit.StartSimulate(currentDoll);
        useKitButton?.SetActive(currentKit != null);
        ejectButton?.SetActive(currentVehicle != null);
        State = GAMESTATE.SIMULATING;
        recording.Launched(this, amount, moment);
    }

    public void readySimulate()
    {
        Log.Info("readySimulate");
        if (iCamera != null)
            iCamera.propsView = false;
        currentLevel?.hidePropPlacers();
        State = GAMESTATE.PREGAME_READY;
    }

    public void selectProps()
    {
        // The placers' list is renamed from the props' table; left on the kind opened before, the
        // props carried the vehicles' names.
        SetPickerKind(E_ChangeName.selectProps);
        if (iCamera != null)
            iCamera.propsView = true;
        currentLevel?.showPropPlacers();
        State = GAMESTATE.PREGAME_PROPS;
        Constant.instance?.changeState(12);
    }

    public void Eject()
    {
        if (State == GAMESTATE.SIMULATING && Holds(GameInputKind.Eject))
            return;
        Log.Info("Call Eject");
        if (State == GAMESTATE.SIMULATING)
            recording.Pressed(GameInputKind.Eject);
        currentDoll?.eject();
    }

    /// <summary>
    /// The use-kit button and key R. Only a flying kit is used: before the launch its body is still
    /// held kinematic on the doll, so a press there would spend the kit and move nothing.
    /// </summary>
    public void UseKit()
    {
        if (currentKit == null || State != GAMESTATE.SIMULATING || Holds(GameInputKind.UseKit))
            return;
        recording.Pressed(GameInputKind.UseKit);
        int n = currentKit.useKit();
        useKitButton?.SetActive(n > 0);
    }

    public void resetSimulate()
    {
        stopCountEndgame();
        startNewGame();
    }

    public void ClickResetSimulate()
    {
        stopCountEndgame();
        startNewGame();
        GameReward_2?.SetActive(true);
    }
}
