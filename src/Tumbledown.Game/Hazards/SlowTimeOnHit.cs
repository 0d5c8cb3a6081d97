using System.Collections;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Hazards;

/// <summary>
/// A trigger that puts the whole world into deep slow motion for forty real seconds the first time
/// anything enters it; it never fires again in its lifetime.
/// </summary>
public sealed class SlowTimeOnHit : Behaviour
{
    public const float SLOW_SCALE = 0.1f;

    /// <summary>Real seconds the slow motion lasts (it is not stretched by itself).</summary>
    public const float SLOW_SECONDS = 40f;

    public bool slowing;

    /// <summary>A doll of the menu's background crash; kept for the scenes that set it, not consulted.</summary>
    public Doll? menuDummy;

    protected override void OnTriggerEnter(Collider other)
    {
        if (slowing)
            return;
        slowing = true;
        StopAllCoroutines();
        StartCoroutine(coroSlow());
    }

    public IEnumerator coroSlow()
    {
        var data = PlayerPersistentData.instance;
        if (data != null && !data.Slow)
            yield break;
        float normalStep = NormalStep();
        Time.TimeScale = SLOW_SCALE;
        // The step shrinks with the time scale, so the slowed world still moves smoothly.
        Time.FixedDeltaTime = normalStep * SLOW_SCALE;
        yield return new WaitForSecondsRealtime(SLOW_SECONDS);
        Time.FixedDeltaTime = normalStep;
        // A paused game stays paused; resuming brings the normal time back.
        if (GameController.instance?.State != GAMESTATE.PAUSE)
            Time.TimeScale = 1f;
    }

    static float NormalStep() => GameTimeManager.instance?.fixedDeltaTime ?? 1f / 60f;
}
