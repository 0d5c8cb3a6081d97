using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Progress;

/// <summary>
/// The timed online bonus: every five minutes of real time a random amount of coins becomes
/// available. The wait is not stored; it runs from the moment the controller is made and goes on
/// across scenes.
/// </summary>
public sealed class OnlineBonusController : Behaviour
{
    public const int MIN_REWARD = 1000;

    /// <summary>Exclusive upper bound of the draw.</summary>
    public const int MAX_REWARD_EXCLUSIVE = 5000;

    public float lastTimeGetReward;
    public float rewardDuration = 300f;
    public int nextReward = MIN_REWARD;

    public static OnlineBonusController? instance => Single<OnlineBonusController>.Instance;

    protected override void Awake()
    {
        if (!Single<OnlineBonusController>.Claim(this))
            return;
        DontDestroyOnLoad(this);
        CreateNewReward();
    }

    protected override void OnDestroy() => Single<OnlineBonusController>.Release(this);

    static float Now => (float)GameClock.Current.RealTime;

    public void CreateNewReward()
    {
        lastTimeGetReward = Now;
        nextReward = Rng.Range(MIN_REWARD, MAX_REWARD_EXCLUSIVE);
    }

    public float GetTimeLeft() => Math.Clamp(rewardDuration - (Now - lastTimeGetReward), 0f, rewardDuration);

    public bool canGetReward() => rewardDuration <= Now - lastTimeGetReward;
}
