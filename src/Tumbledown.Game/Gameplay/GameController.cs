using System.Collections;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Gameplay;

/// <summary>
/// The orchestrator of the gameplay scene: builds the level and the player's doll, vehicle and kit,
/// launches them, decides when a game is over and walks the scene through <see cref="GAMESTATE"/>.
/// Every change of state is announced through <see cref="OnStateChange"/>.
/// </summary>
public sealed partial class GameController : Behaviour
{
    public event Action<GAMESTATE>? OnStateChange;

    public GAMESTATE _currentState = GAMESTATE.JUST_LOADED;

    /// <summary>The one score of this scene; reset at every new game.</summary>
    public readonly Score score = new();

    public bool counting;

    public Coroutine? counter;

    public GAMESTATE prevPause;

    public static GameController? instance => Single<GameController>.Instance;

    public GAMESTATE State
    {
        get => _currentState;
        set
        {
            if (_currentState == value)
                return;
            _currentState = value;
            OnStateChange?.Invoke(value);
        }
    }

    protected override void Awake()
    {
        if (Single<GameController>.Claim(this))
            gFData = GameFlowData.instance;
    }

    protected override void OnDestroy() => Single<GameController>.Release(this);

    public void startCountEndGame()
    {
        if (counting)
            return;
        counting = true;
        ShowCountLabel(true);
        if (counter != null)
            StopCoroutine(counter);
        counter = StartCoroutine(CountEndGame());
    }

    public void stopCountEndgame()
    {
        counting = false;
        if (counter != null)
        {
            StopCoroutine(counter);
            counter = null;
        }
        ShowCountLabel(false);
    }

    IEnumerator CountEndGame()
    {
        SetCountText("");
        yield return new WaitForSeconds(1f);
        SetCountText("3");
        PulseCountLabel();
        yield return new WaitForSeconds(1f);
        SetCountText("2");
        PulseCountLabel();
        yield return new WaitForSeconds(1f);
        SetCountText("1");
        PulseCountLabel();
        yield return new WaitForSeconds(1f);
        ShowCountLabel(false);
        endGame();
    }

    public void pauseGame()
    {
        if (Holds(GameInputKind.Pause))
            return;
        recording.Pressed(GameInputKind.Pause);
        prevPause = State;
        GameTimeManager.instance?.StopTime();
        State = GAMESTATE.PAUSE;
    }

    public void resumeGame()
    {
        if (Holds(GameInputKind.Resume))
            return;
        recording.Pressed(GameInputKind.Resume);
        State = prevPause;
        GameTimeManager.instance?.normalTime();
    }
}
