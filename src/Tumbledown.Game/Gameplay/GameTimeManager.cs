using System.Collections;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Gameplay;

/// <summary>
/// Owns the time scale and physics step of the gameplay scene: normal, slow motion and stopped.
/// The doll and the vehicle listen to <see cref="OnGameTimeChange"/> to bend the pitch of their sounds.
/// </summary>
public sealed class GameTimeManager : Behaviour
{
    public event Action<float>? OnGameTimeChange;

    public Coroutine? cSlow;

    public readonly float globalTime = 1f;

    public readonly float slowAmount = 0.5f;

    public readonly float fixedDeltaTime = 1f / 60f;

    public static GameTimeManager? instance => Single<GameTimeManager>.Instance;

    protected override void Awake() => Single<GameTimeManager>.Claim(this);

    protected override void OnDestroy() => Single<GameTimeManager>.Release(this);

    protected override void Start()
    {
        Time.FixedDeltaTime = fixedDeltaTime;
        RewardController.Instance?.ChangeThePanelState(4, null);
    }

    public void normalTime()
    {
        Time.TimeScale = globalTime;
        Time.FixedDeltaTime = fixedDeltaTime;
        if (IsSimulating)
            OnGameTimeChange?.Invoke(globalTime);
    }

    public void slowTime(float time)
    {
        if (cSlow != null)
            StopCoroutine(cSlow);
        cSlow = StartCoroutine(SlowMotion(time));
        // Listeners hear a gentler pitch drop than the real time scale: half-speed audio sounds broken.
        if (IsSimulating)
            OnGameTimeChange?.Invoke(slowAmount * 1.5f);
    }

    public void StopTime() => Time.TimeScale = 0f;

    IEnumerator SlowMotion(float time)
    {
        Time.TimeScale = globalTime * slowAmount;
        // A shorter step keeps the physics at 60 steps per real second, so slow motion stays smooth.
        Time.FixedDeltaTime = fixedDeltaTime * slowAmount;
        yield return new WaitForSeconds(time);
        normalTime();
    }

    static bool IsSimulating
    {
        get
        {
            var gc = GameController.instance;
            return gc != null && gc.State == GAMESTATE.SIMULATING;
        }
    }
}
