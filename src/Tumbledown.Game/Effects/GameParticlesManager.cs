using System.Collections;
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Effects;

/// <summary>
/// Spawns the short-lived effects of the gameplay scene from their templates and keeps every
/// live copy, so a new game can wipe them all at once. Lifetimes count game time: they stand
/// still in a pause and stretch in slow motion.
/// </summary>
/// <remarks>
/// A crash throws dozens of effects a second (a torn limb alone bleeds 76 drops), so copies are
/// built when the scene loads and reused: an effect that ends is switched off and waits for the
/// next one of its template instead of being destroyed. A template that runs dry builds one more
/// copy, which then stays in the pool.
/// </remarks>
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

    // The scheduler only reads the seconds, so one wait serves every drop of every tear.
    static readonly WaitForSeconds dropInterval = new(TEAR_DROP_INTERVAL);

    public static GameParticlesManager? instance => Single<GameParticlesManager>.Instance;

    public Template? bloodParticlePrefab;
    public Template? dustParticlePrefab;
    public Template? gearParticlePrefab;
    public Template? meteorParticle;
    public Template? explodeParticle;
    public Template? exploSmallParticle;

    /// <summary>Copies of each of the six scene templates built when the scene loads.</summary>
    public int prewarmCount = 8;

    /// <summary>
    /// Further templates that play shows through the general form, known to the scene ahead of the
    /// game (the dolls' own blood and tear stream), built <see cref="pooledCounts"/> times each at load.
    /// </summary>
    public Template[] pooledTemplates = [];

    /// <summary>Copies per entry of <see cref="pooledTemplates"/>; a tear keeps some 26 drops alive, and several limbs can go at once.</summary>
    public int[] pooledCounts = [];

    /// <summary>Every live effect copy, in creation order.</summary>
    public readonly List<GameObject> instantiatedPaticles = new();

    /// <summary>Raised each time an effect starts, with its copy (a pooled copy is reported at each use).</summary>
    public event Action<GameObject>? EffectShown;

    readonly Dictionary<Template, Pool> pools = new();

    // Parallel to instantiatedPaticles: what each live copy needs to end on time.
    readonly List<Effect> live = new();

    sealed class Effect(GameObject copy, Pool pool, ParticleSystem[] systems)
    {
        public readonly GameObject Copy = copy;
        public readonly Pool Pool = pool;
        public readonly ParticleSystem[] Systems = systems;
        public double Due;
        public bool Parented;
    }

    sealed class Pool(Template template)
    {
        public readonly Template Template = template;

        // First in, first out: a copy that just ended rests longest before it is shown again.
        public readonly Queue<Effect> Idle = new();
        public int Built;
    }

    protected override void Awake()
    {
        if (!Single<GameParticlesManager>.Claim(this))
            return;
        Prewarm(bloodParticlePrefab, prewarmCount);
        Prewarm(dustParticlePrefab, prewarmCount);
        Prewarm(gearParticlePrefab, prewarmCount);
        Prewarm(meteorParticle, prewarmCount);
        Prewarm(explodeParticle, prewarmCount);
        Prewarm(exploSmallParticle, prewarmCount);
        if (pooledCounts.Length != pooledTemplates.Length)
            Log.Error($"{GameObject.Name}: {pooledTemplates.Length} pooled templates but {pooledCounts.Length} counts; the missing counts are {prewarmCount}");
        for (int i = 0; i < pooledTemplates.Length; i++)
            Prewarm(pooledTemplates[i], i < pooledCounts.Length ? pooledCounts[i] : prewarmCount);
    }

    protected override void OnDestroy()
    {
        Single<GameParticlesManager>.Release(this);
        // The copies sit at the top of the scene, not under the manager, so they go with it by hand.
        foreach (var pool in pools.Values)
        {
            while (pool.Idle.TryDequeue(out var idle))
                DestroyCopy(idle.Copy);
        }
        foreach (var effect in live)
            DestroyCopy(effect.Copy);
        live.Clear();
        instantiatedPaticles.Clear();
        pools.Clear();
    }

    static void DestroyCopy(GameObject copy)
    {
        if (!copy.IsDestroyed)
            EngineObject.Destroy(copy);
    }

    /// <summary>Builds copies of <paramref name="particle"/> until <paramref name="count"/> exist, so play never has to; a template already that large costs nothing.</summary>
    public void Prewarm(Template? particle, int count)
    {
        if (particle == null || IsDestroyed)
            return;
        var pool = PoolOf(particle);
        while (pool.Built < count)
            pool.Idle.Enqueue(Build(pool));
    }

    Pool PoolOf(Template particle)
    {
        if (!pools.TryGetValue(particle, out var pool))
        {
            pool = new Pool(particle);
            pools.Add(particle, pool);
        }
        return pool;
    }

    static Effect Build(Pool pool)
    {
        var copy = pool.Template.Instantiate(Vector3.Zero, Quaternion.Identity);
        copy.SetActive(false);
        pool.Built++;
        return new Effect(copy, pool, copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true));
    }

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
        var effect = Take(PoolOf(particle));
        var copy = effect.Copy;
        var t = copy.Transform;
        t.Position = position;
        t.Rotation = Angles.FromEuler(euler);
        copy.SetActive(true);
        // A reused copy starts over as a fresh one would: nothing left of its last use, playing if it plays on waking.
        foreach (var system in effect.Systems)
        {
            system.Stop(clear: true);
            if (system.PlayOnAwake)
                system.Play();
        }
        effect.Parented = parent != null;
        if (parent != null)
            t.SetParent(parent, keepWorldPose: true);
        effect.Due = GameObject.Runtime.Clock.Time + aliveTime;
        live.Add(effect);
        instantiatedPaticles.Add(copy);
        EffectShown?.Invoke(copy);
    }

    Effect Take(Pool pool)
    {
        // A copy destroyed from outside (with a parent it was put under) is simply forgotten.
        while (pool.Idle.TryDequeue(out var idle))
        {
            if (!idle.Copy.IsDestroyed)
                return idle;
            pool.Built--;
        }
        return Build(pool);
    }

    void Retire(Effect effect)
    {
        var copy = effect.Copy;
        if (copy.IsDestroyed)
        {
            effect.Pool.Built--;
            return;
        }
        if (effect.Parented)
            copy.Transform.SetParent(null, keepWorldPose: true);
        copy.SetActive(false);
        effect.Pool.Idle.Enqueue(effect);
    }

    /// <summary>Ends the effects whose lifetime has passed, keeping the rest in creation order.</summary>
    protected override void Update()
    {
        double now = GameObject.Runtime.Clock.Time;
        int kept = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var effect = live[i];
            if (now >= effect.Due)
            {
                Retire(effect);
                continue;
            }
            live[kept] = effect;
            instantiatedPaticles[kept] = effect.Copy;
            kept++;
        }
        if (kept < live.Count)
        {
            live.RemoveRange(kept, live.Count - kept);
            instantiatedPaticles.RemoveRange(kept, instantiatedPaticles.Count - kept);
        }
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
            yield return dropInterval;
        }
        while (accumulated < TEAR_BLEED_TIME);
    }

    public void ResetParticles()
    {
        StopAllCoroutines();
        foreach (var effect in live)
            Retire(effect);
        live.Clear();
        instantiatedPaticles.Clear();
    }
}
