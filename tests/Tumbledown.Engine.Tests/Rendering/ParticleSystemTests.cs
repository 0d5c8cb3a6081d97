/*
 * Checks the life of particles from emission to death: bursts, rates, loops, pauses, stopping,
 * colour and size, random numbers and memory. Most tests take a configured system from Burst,
 * adjust it before the first step, then advance the host by fixed amounts of time and count what
 * is left. Where the look matters, the render system builds a frame and its world commands are
 * read. The expected counts follow from steps times step length, so changing either means working
 * them out again.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Equal lower and upper lifetimes remove the randomness, so the moment of death can be
    /// calculated. The system has not stepped yet when it is returned, which leaves callers free to
    /// change its settings.
    /// </summary>
    static (HeadlessHost Host, ParticleSystem System) Burst(int count, float lifetime, bool loop = false, float rate = 0f)
    {
        var host = new HeadlessHost();
        var system = new GameObject("Dust").AddComponent<ParticleSystem>();
        system.RateOverTime = rate;
        system.Bursts = [new ParticleBurst(0f, count)];
        system.StartLifetime = new Vector2(lifetime, lifetime);
        system.Duration = 1f;
        system.Loop = loop;
        return (host, system);
    }

    [Theory]
    [InlineData(12, 100, 12)]
    [InlineData(30, 100, 30)]
    [InlineData(150, 100, 100)] // the pool caps what a burst can add
    public void A_burst_emits_its_count_at_the_start_of_the_cycle(int count, int max, int expected)
    {
        var (host, system) = Burst(count, 1f);
        system.MaxParticles = max;

        host.Step();

        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_the_system_is_then_no_longer_alive()
    {
        var (host, system) = Burst(20, 0.5f);
        system.Duration = 0.2f; // emission over long before the particles die

        // After 46 steps of 0.01 s the particles are at most 0.46 s old, below their 0.5 s. The
        // ten steps further down take them to about 0.56 s.
        host.Step(1, 0.01);
        host.Step(45, 0.01);
        Assert.Equal(20, system.ParticleCount);
        Assert.True(system.IsAlive);

        host.Step(10, 0.01);
        Assert.Equal(0, system.ParticleCount);
        // Being alive ends only once emission is over and the last particle is gone.
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void Particles_live_in_game_time_and_stand_still_in_a_pause()
    {
        var (host, system) = Burst(5, 0.5f);
        system.StartSpeed = new Vector2(0f, 0f);
        system.Gravity = new Vector2(0f, -10f);
        host.Step(1, 0.01);
        // The clock stops after one step, so the particles already exist and gravity would pull
        // them down if time still reached them.
        host.Runtime.Clock.TimeScale = 0f;
        var frame = new RenderFrame();
        host.Runtime.GetSystem<RenderSystem>().BuildFrame(frame);
        float y = frame.World.AsSpan()[0].Position.Y;

        // Two seconds of real time is four lifetimes, enough to kill the particles if they aged by
        // it.
        host.Step(200, 0.01);

        Assert.Equal(5, system.ParticleCount);
        host.Runtime.GetSystem<RenderSystem>().BuildFrame(frame);
        // Compared without a tolerance, since a paused particle must not move at all.
        Assert.Equal(y, frame.World.AsSpan()[0].Position.Y);
        host.Runtime.Clock.TimeScale = 0.5f;
        // 120 steps of 0.01 s at half speed give 0.6 s of game time, just past the lifetime of 0.5
        // s.
        host.Step(120, 0.01);
        Assert.Equal(0, system.ParticleCount);
    }

    [Theory]
    [InlineData(false, 20)] // one cycle of a second at 20 per second
    [InlineData(true, 60)] // three cycles
    public void A_rate_emitter_emits_rate_times_seconds_and_a_looping_one_bursts_every_cycle(bool loop, int expected)
    {
        // The 10 s lifetime outlasts the 3 s run, so the particle count equals the number emitted.
        var (host, system) = Burst(0, 10f, loop, rate: 20f);
        system.MaxParticles = 1000;
        host.Step(300, 0.01);
        // One fewer is allowed because summed fractions of a particle can fall just short of a
        // whole one at the end.
        Assert.InRange(system.ParticleCount, expected - 1, expected);

        var (host2, bursting) = Burst(7, 10f, loop);
        host2.Step(300, 0.01);
        // Three cycles of one second give 3 × 7 = 21; without looping only the first burst comes.
        Assert.Equal(loop ? 21 : 7, bursting.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_but_lets_particles_live_Clear_removes_them_and_Emit_works_when_stopped()
    {
        var (host, system) = Burst(0, 1f, loop: true, rate: 50f);
        // 0.2 s at 50 per second makes about ten particles. With a lifetime of 1 s none can die
        // during the 0.1 s after Stop, so an unchanged count proves that emission ended.
        host.Step(20, 0.01);
        int before = system.ParticleCount;
        Assert.True(before > 0);

        system.Stop();
        host.Step(10, 0.01);
        Assert.Equal(before, system.ParticleCount);
        Assert.True(system.IsAlive);

        system.Clear();
        Assert.False(system.IsAlive);
        system.Emit(3);
        Assert.Equal(3, system.ParticleCount);
    }

    [Fact]
    public void Colour_and_size_follow_the_particle_through_its_life()
    {
        var (host, system) = Burst(1, 1f);
        system.StartSpeed = Vector2.Zero;
        system.StartSize = new Vector2(2f, 2f);
        system.SizeOverLife = new Vector2(1f, 0f);
        system.StartColor = new Color(1f, 0f, 0f, 1f);
        system.EndColor = new Color(0f, 0f, 1f, 0f);
        host.Step(1, 0.0);
        host.Step(50, 0.01);
        var frame = new RenderFrame();

        host.Runtime.GetSystem<RenderSystem>().BuildFrame(frame);

        // Born in the first step with time, then aged by the 49 after it.
        var c = frame.World.AsSpan()[0];
        // The age is 49 × 0.01 = 0.49 of a life of 1 s. Size factor, red and alpha fall from 1 to
        // 0.51, while blue rises from 0 to 0.49.
        Assert.Equal(2f * 0.51f, c.Size.Y, 0.001f);
        Assert.Equal(0.51f, c.Color.R, 0.001f);
        Assert.Equal(0.49f, c.Color.B, 0.001f);
        Assert.Equal(0.51f, c.Color.A, 0.001f);
        Assert.Equal(-1, c.Sprite);
    }

    [Fact]
    public void Effects_draw_from_their_own_random_source_and_leave_the_games_untouched()
    {
        var withEffects = new HeadlessHost(seed: 7);
        var effect = new GameObject("Sparks").AddComponent<ParticleSystem>();
        effect.StartSpeed = new Vector2(1f, 9f);
        effect.RateOverTime = 100f;
        withEffects.Step(30);
        // The next number of the game's source shows whether the effect took any before it: a
        // single extra draw would shift the sequence away from that of the second host with the
        // same seed.
        float drawn = withEffects.Runtime.Random.Value;

        var without = new HeadlessHost(seed: 7);
        without.Step(30);

        Assert.Equal(without.Runtime.Random.Value, drawn);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(40)] // a pool sized by the document is made when the size is set, not at waking
    public void A_system_built_ahead_wakes_plays_and_emits_without_allocating(int max)
    {
        var host = new HeadlessHost();
        ParticleSystem Kept(int size)
        {
            var go = new GameObject("Kept");
            // Switched off before the component is added, so waking waits for the SetActive(true)
            // inside the measurement.
            go.SetActive(false);
            var kept = go.AddComponent<ParticleSystem>();
            kept.MaxParticles = size;
            kept.Bursts = [new ParticleBurst(0f, 10)];
            kept.Loop = false;
            return kept;
        }
        // One system woken and put away first, so the runtime's own lists have grown to a scene's size.
        var primer = Kept(max);
        var system = Kept(max);
        host.Step();
        primer.GameObject.SetActive(true);
        primer.Simulate(1f / 60f);
        primer.GameObject.SetActive(false);
        // The host step has passed the sleeping system by, so its burst is still to come and falls
        // into the measured part.
        Assert.Equal(0, system.ParticleCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        system.GameObject.SetActive(true);
        // Simulate is called directly, which keeps the cost of a whole host step out of the count.
        system.Simulate(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(10, system.ParticleCount);
        Assert.Equal(0, allocated);
    }
}
