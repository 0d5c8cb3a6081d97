using System.Collections;
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Effects;

/// <summary>
/// Spawns the short-lived effects of the gameplay scene from their templates and keeps every
/// live copy, so a new game can wipe them all at once. Lifetimes count game time: they stand
/// still in a pause and stretch in slow motion.
/// </summary>
public sealed class GameParticlesManager : Behaviour
{
    public const float BLOOD_TIME = 3f;
    public const float DUST_TIME = 2f;
    public const float GEAR_TIME = 1f;
    public const float METEOR_TIME = 1.5f;
    public const float EXPLODE_TIME = 5f;
    public const float EXPLODE_SMALL_TIME = 1f;
    public const float TEAR_DROP_INTERVAL = 0.04f;
    public const float TEAR_BLEED_TIME = 3f;
    public const float TEAR_DROP_TIME = 1f;

    public static GameParticlesManager? instance => Single<GameParticlesManager>.Instance;

    public Template? bloodParticlePrefab;
    public Template? dustParticlePrefab;
    public Template? gearParticlePrefab;
    public Template? meteorParticle;
    public Template? explodeParticle;
    public Template? exploSmallParticle;

    /// <summary>Every live effect copy, in creation order.</summary>
    public readonly List<GameObject> instantiatedPaticles = new();

    protected override void Awake() => Single<GameParticlesManager>.Claim(this);

    protected override void OnDestroy() => Single<GameParticlesManager>.Release(this);

    public void showBloodParticle(Vector3 position) => showParticle(bloodParticlePrefab, position, Vector3.Zero, null, BLOOD_TIME);

    public void showDustParticle(Vector3 position) => showParticle(dustParticlePrefab, position, Vector3.Zero, null, DUST_TIME);

    public void showGearParticle(Vector3 position) => showParticle(gearParticlePrefab, position, Vector3.Zero, null, GEAR_TIME);

    public void showMeteorParticle(Vector3 position) => showParticle(meteorParticle, position, Vector3.Zero, null, METEOR_TIME);

    public void showExplodeParticle(Vector3 position) => showParticle(explodeParticle, position, Vector3.Zero, null, EXPLODE_TIME);

    public void showExplodeSmallParticle(Vector3 position) => showParticle(exploSmallParticle, position, Vector3.Zero, null, EXPLODE_SMALL_TIME);

    /// <summary>Any effect: a copy at <paramref name="position"/> turned by <paramref name="euler"/> degrees, optionally parented, removed after <paramref name="aliveTime"/> game seconds.</summary>
    public void showParticle(Template? particle, Vector3 position, Vector3 euler, Transform? parent, float aliveTime)
    {
        if (particle == null || !IsActiveAndEnabled)
            return;
        StartCoroutine(effect(particle, position, euler, parent, aliveTime));
    }

    IEnumerator effect(Template particle, Vector3 position, Vector3 euler, Transform? parent, float aliveTime)
    {
        var copy = EngineObject.Instantiate(particle, position, Angles.FromEuler(euler), null);
        instantiatedPaticles.Add(copy);
        if (parent != null)
            copy.Transform.SetParent(parent, true);
        yield return new WaitForSeconds(aliveTime);
        instantiatedPaticles.Remove(copy);
        EngineObject.Destroy(copy);
    }

    /// <summary>A stream of drops from the stump: the third child of <paramref name="part"/> marks where it bleeds.</summary>
    public void showTearParticle(Template? particle, DollPart? part)
    {
        if (particle == null || part == null || !IsActiveAndEnabled)
            return;
        StartCoroutine(tearBleeding(particle, part));
    }

    IEnumerator tearBleeding(Template particle, DollPart part)
    {
        // Single precision on purpose: 75 additions of 0.04 stay just below 3, so a tear bleeds 76 drops.
        float accumulated = 0f;
        do
        {
            accumulated += TEAR_DROP_INTERVAL;
            if (part == null)
                yield break;
            var t = part.Transform;
            var from = t.ChildCount > 2 ? t.GetChild(2) : t;
            showParticle(particle, from.Position, t.EulerAngles, null, TEAR_DROP_TIME);
            yield return new WaitForSeconds(TEAR_DROP_INTERVAL);
        }
        while (accumulated < TEAR_BLEED_TIME);
    }

    public void ResetParticles()
    {
        StopAllCoroutines();
        foreach (var copy in instantiatedPaticles)
        {
            if (copy != null)
                EngineObject.Destroy(copy);
        }
        instantiatedPaticles.Clear();
    }
}
