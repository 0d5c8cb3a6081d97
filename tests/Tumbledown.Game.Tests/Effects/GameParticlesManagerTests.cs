/*
 * Checks the particle manager's effects: how long each lives, how a torn limb bleeds, and how
 * finished copies are pooled and shown again. Each test builds a manager in a DollWorld, asks for
 * an effect and advances the world's host. It then looks at instantiatedPaticles, the list of
 * effects now live, or counts EffectShown events. Time.TimeScale is static, so it acts on the
 * whole world and not on one manager.
 */
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Effects;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Tests.Ragdoll;

namespace Tumbledown.Game.Tests.Effects;

public class GameParticlesManagerTests
{
    readonly DollWorld world = new();

    /// <summary>
    /// Adds the component first and assigns the prefabs after, then steps once so the manager
    /// starts up with them in place. LoadedManager is the variant for tests that need copies built
    /// in advance.
    /// </summary>
    GameParticlesManager Manager()
    {
        var m = new GameObject("Particles").AddComponent<GameParticlesManager>();
        m.bloodParticlePrefab = world.Load("prefabs/effects/bloodParticle");
        m.dustParticlePrefab = world.Load("prefabs/effects/dustParticle");
        m.gearParticlePrefab = world.Load("prefabs/effects/gearParticle");
        m.meteorParticle = world.Load("prefabs/effects/meteorParticle");
        m.explodeParticle = world.Load("prefabs/effects/explodeParticle");
        m.exploSmallParticle = world.Load("prefabs/effects/exploSmallParticle");
        world.Host.Step();
        return m;
    }

    public static TheoryData<string, float> Lifetimes => new()
    {
        { "blood", 3f }, { "dust", 2f }, { "gear", 1f }, { "meteor", 1.5f }, { "explode", 5f }, { "exploSmall", 1f },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void Each_effect_lives_its_own_time_in_game_seconds(string kind, float lifetime)
    {
        var m = Manager();
        var at = new Vector3(3f, 4f, 0f);
        switch (kind)
        {
            case "blood": m.showBloodParticle(at); break;
            case "dust": m.showDustParticle(at); break;
            case "gear": m.showGearParticle(at); break;
            case "meteor": m.showMeteorParticle(at); break;
            case "explode": m.showExplodeParticle(at); break;
            default: m.showExplodeSmallParticle(at); break;
        }
        var copy = Assert.Single(m.instantiatedPaticles);
        Assert.Equal(at, copy.Transform.Position);

        // Looks 0.1 s before the end and 0.1 s after it: a gear effect of 1 s is still there at
        // 0.9 s and gone by 1.1 s.
        world.Host.RunFor(lifetime - 0.1);
        Assert.True(copy.ActiveInHierarchy);
        world.Host.RunFor(0.2);
        // Ended: out of the scene (switched off, waiting in its pool), so neither drawn nor simulated.
        Assert.False(copy.ActiveInHierarchy);
        Assert.Empty(m.instantiatedPaticles);
    }

    /// <summary>
    /// A gear effect lives 1 s of game time. Five seconds at scale 0 use up none of it, 1.9 s at
    /// half speed use 0.95 s, and the next 0.2 s bring it to 1.05 s.
    /// </summary>
    [Fact]
    public void Lifetimes_stand_still_in_a_pause_and_stretch_in_slow_motion()
    {
        var m = Manager();
        m.showGearParticle(Vector3.Zero);
        var copy = m.instantiatedPaticles[0];
        Time.TimeScale = 0f;
        world.Host.RunFor(5.0);
        Assert.True(copy.ActiveInHierarchy);
        Time.TimeScale = 0.5f;
        world.Host.RunFor(1.9);
        Assert.True(copy.ActiveInHierarchy);
        world.Host.RunFor(0.2);
        Assert.False(copy.ActiveInHierarchy);
    }

    /// <summary>
    /// Despite the name nothing is torn here: the doll stays whole and its chest is handed out. The
    /// bleeding starts only when a test passes that part to showTearParticle.
    /// </summary>
    Doll TornDoll(out DollPart stumpPart)
    {
        var doll = world.Doll(new Vector3(0f, 50f, 0f));
        world.Host.Step();
        stumpPart = doll.getPart("Chest");
        return doll;
    }

    [Fact]
    public void A_tear_bleeds_from_the_stump_of_the_part_the_limb_hung_from_and_then_dries_up()
    {
        var m = Manager();
        TornDoll(out var chest);
        int drops = 0;
        m.showTearParticle(world.Load("prefabs/effects/dollTearBlood"), chest);
        // The expected stump is the chest's third child, so this depends on the order of the
        // children in the doll's prefab.
        var stump = chest.Transform.GetChild(2).Position;
        Assert.Equal(stump, m.instantiatedPaticles[0].Transform.Position);
        for (int i = 0; i < 5 * 60; i++)
        {
            // Keeps the highest count seen, because the list is empty again by the end of the
            // loop.
            drops = Math.Max(drops, m.instantiatedPaticles.Count);
            world.Host.Step();
        }
        // A drop lives one second and one falls about every 0.04 s, so a steady stream holds some twenty.
        Assert.InRange(drops, 18, 26);
        Assert.Empty(m.instantiatedPaticles);
    }

    [Fact]
    public void The_drop_count_is_exactly_76_at_any_time_scale()
    {
        foreach (float scale in new[] { 1f, 0.5f })
        {
            // Each scale gets a world of its own, since a second manager in the same scene
            // destroys itself. This manager needs no prefabs, as the blood template is passed in
            // with the call.
            var w = new DollWorld();
            var m = new GameObject("Particles").AddComponent<GameParticlesManager>();
            var doll = w.Doll(new Vector3(0f, 50f, 0f));
            w.Host.Step();
            Time.TimeScale = scale;
            // Copies are reused, so drops are counted as they start rather than as distinct objects.
            int created = 0;
            m.EffectShown += _ => created++;
            m.showTearParticle(w.Load("prefabs/effects/dollTearBlood"), doll.getPart("Hip"));
            // Ten seconds are enough at both scales: 76 drops about 0.04 s apart take some 3 s of
            // game time, which is about 6 s at half speed.
            w.Host.Step(10 * 60);
            Assert.Equal(76, created);
        }
    }

    [Fact]
    public void A_new_game_removes_every_live_effect_and_stops_all_bleeding()
    {
        var m = Manager();
        TornDoll(out var chest);
        m.showExplodeParticle(Vector3.Zero);
        m.showTearParticle(world.Load("prefabs/effects/dollTearBlood"), chest);
        world.Host.RunFor(0.5);
        // Copied before the reset, which empties the manager's own list; the copies are needed
        // afterwards to see that each one was switched off.
        var live = m.instantiatedPaticles.ToList();
        Assert.True(live.Count > 2);

        m.ResetParticles();
        world.Host.Step();

        Assert.Empty(m.instantiatedPaticles);
        Assert.All(live, go => Assert.False(go.ActiveInHierarchy));
        // A stream still running would add a drop about every 0.04 s, so a further second with an
        // empty list shows that the bleeding itself stopped, not just the drops already out.
        world.Host.RunFor(1.0);
        Assert.Empty(m.instantiatedPaticles);
    }

    /// <summary>A manager built the way a scene builds it: fields set before it wakes.</summary>
    GameParticlesManager LoadedManager(Template pooled, int count)
    {
        GameParticlesManager m;
        // The manager wakes when this scope closes and builds its pooled copies then, so the
        // templates and counts must be set inside it.
        using (world.Host.Runtime.BeginBuild())
        {
            m = new GameObject("Particles").AddComponent<GameParticlesManager>();
            m.explodeParticle = world.Load("prefabs/effects/explodeParticle");
            m.prewarmCount = 2;
            // The two lists run in parallel: the count at an index belongs to the template at the
            // same index. The prewarmCount above covers the effect prefabs, of which only the
            // explosion is set here.
            m.pooledTemplates = [pooled];
            m.pooledCounts = [count];
        }
        return m;
    }

    [Fact]
    public void A_tear_bleeds_only_copies_built_when_the_scene_loaded()
    {
        var tearBlood = world.Load("prefabs/effects/dollTearBlood");
        var m = LoadedManager(tearBlood, 30);
        var prebuilt = new HashSet<GameObject>();
        // Waiting copies are switched off, so the search has to include inactive objects. Only
        // roots are taken, because a particle system nested inside a copy is part of it and not
        // another copy.
        foreach (var system in EngineObject.FindObjectsOfType<ParticleSystem>(includeInactive: true))
        {
            if (system.Transform.Parent == null)
                prebuilt.Add(system.GameObject);
        }
        // Two for the explosion, thirty for the stream; none of them shows before play asks.
        Assert.Equal(32, prebuilt.Count);
        Assert.All(prebuilt, go => Assert.False(go.ActiveInHierarchy));

        TornDoll(out var chest);
        var shown = new List<GameObject>();
        m.EffectShown += shown.Add;
        m.showTearParticle(tearBlood, chest);
        world.Host.RunFor(5.0);

        // Thirty copies serve 76 drops because each is free again after about a second, when some
        // 25 have fallen. The list keeps repeats, so it counts showings and not objects.
        Assert.Equal(76, shown.Count);
        Assert.All(shown, go => Assert.Contains(go, prebuilt));
        Assert.Empty(m.instantiatedPaticles);
    }

    [Fact]
    public void A_reused_copy_starts_over_where_it_is_shown_again()
    {
        // Gives two explosion copies through prewarmCount; the single dollBlood copy plays no part
        // in this test.
        var m = LoadedManager(world.Load("prefabs/effects/dollBlood"), 1);
        m.prewarmCount = 1;
        m.showExplodeParticle(Vector3.Zero);
        var first = m.instantiatedPaticles[0];
        var system = first.GetComponent<ParticleSystem>()!;
        world.Host.RunFor(0.3);
        Assert.True(system.ParticleCount > 0);

        m.ResetParticles();
        m.showExplodeParticle(new Vector3(7f, 2f, 0f));
        // Two explosions are shown because the pool may hand out its two copies in either order.
        // With both in use, the first copy must be one of them, at one of the two positions.
        m.showExplodeParticle(new Vector3(-7f, 2f, 0f));

        var reused = m.instantiatedPaticles.Find(go => go == first);
        Assert.NotNull(reused);
        Assert.True(first.ActiveInHierarchy);
        // The copy had particles before the reset, so zero here means that it was cleared and did
        // not carry on from where it stopped.
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsPlaying);
        Assert.Contains(first.Transform.Position, new[] { new Vector3(7f, 2f, 0f), new Vector3(-7f, 2f, 0f) });
        Assert.Equal(2, m.instantiatedPaticles.Count);
        Assert.NotSame(m.instantiatedPaticles[0], m.instantiatedPaticles[1]);
    }

    [Fact]
    public void Only_one_manager_claims_the_scene()
    {
        var first = Manager();
        var second = new GameObject("Second").AddComponent<GameParticlesManager>();
        // The manager that started first keeps the instance, and the later one is gone after this
        // step.
        world.Host.Step();
        Assert.Same(first, GameParticlesManager.instance);
        Assert.True(second.IsDestroyed);
    }
}
