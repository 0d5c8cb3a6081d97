using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Effects;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Tests.Ragdoll;

namespace Tumbledown.Game.Tests.Effects;

public class GameParticlesManagerTests
{
    readonly DollWorld world = new();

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

        world.Host.RunFor(lifetime - 0.1);
        Assert.False(copy.IsDestroyed);
        world.Host.RunFor(0.2);
        Assert.True(copy.IsDestroyed);
        Assert.Empty(m.instantiatedPaticles);
    }

    [Fact]
    public void Lifetimes_stand_still_in_a_pause_and_stretch_in_slow_motion()
    {
        var m = Manager();
        m.showGearParticle(Vector3.Zero);
        var copy = m.instantiatedPaticles[0];
        Time.TimeScale = 0f;
        world.Host.RunFor(5.0);
        Assert.False(copy.IsDestroyed);
        Time.TimeScale = 0.5f;
        world.Host.RunFor(1.9);
        Assert.False(copy.IsDestroyed);
        world.Host.RunFor(0.2);
        Assert.True(copy.IsDestroyed);
    }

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
        var stump = chest.Transform.GetChild(2).Position;
        Assert.Equal(stump, m.instantiatedPaticles[0].Transform.Position);
        for (int i = 0; i < 5 * 60; i++)
        {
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
            var w = new DollWorld();
            var m = new GameObject("Particles").AddComponent<GameParticlesManager>();
            var doll = w.Doll(new Vector3(0f, 50f, 0f));
            w.Host.Step();
            Time.TimeScale = scale;
            int created = 0;
            var seen = new HashSet<GameObject>();
            m.showTearParticle(w.Load("prefabs/effects/dollTearBlood"), doll.getPart("Hip"));
            for (int i = 0; i < 10 * 60; i++)
            {
                foreach (var copy in m.instantiatedPaticles)
                {
                    if (seen.Add(copy))
                        created++;
                }
                w.Host.Step();
            }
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
        var live = m.instantiatedPaticles.ToList();
        Assert.True(live.Count > 2);

        m.ResetParticles();
        world.Host.Step();

        Assert.Empty(m.instantiatedPaticles);
        Assert.All(live, go => Assert.True(go.IsDestroyed));
        world.Host.RunFor(1.0);
        Assert.Empty(m.instantiatedPaticles);
    }

    [Fact]
    public void Only_one_manager_claims_the_scene()
    {
        var first = Manager();
        var second = new GameObject("Second").AddComponent<GameParticlesManager>();
        world.Host.Step();
        Assert.Same(first, GameParticlesManager.instance);
        Assert.True(second.IsDestroyed);
    }
}
