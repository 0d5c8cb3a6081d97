using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// Short-lived specks (blood, dust, gears, sparks) simulated by the engine in game time after
/// LateUpdate: they stand still in a pause and slow down with slow motion. Ranges are [min, max]
/// pairs drawn uniformly per particle. The pool holds <see cref="MaxParticles"/>; emission beyond
/// it is dropped, and nothing allocates while the system runs. Each system draws from its own
/// random source, so effects never change the game's own sequence of chances.
/// </summary>
public sealed class ParticleSystem : WorldRenderer
{
    struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float Spin;
    }

    const int DefaultMaxParticles = 100;

    // The pool and the random source exist from construction, so a system built ahead (an effect
    // kept for reuse) allocates nothing when it first wakes in the middle of play.
    readonly SpriteRef sprite = new();
    Particle[] pool = new Particle[DefaultMaxParticles];
    int alive;
    readonly GameRandom random = new(0);
    float cycleTime;
    float emitCarry;
    bool playing;
    bool emitting;
    bool firstStep;
    int maxParticles = DefaultMaxParticles;
    string spriteName = "";

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Start a new cycle when one ends; otherwise emission stops after <see cref="Duration"/>.</summary>
    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public ParticleBurst[] Bursts { get; set; } = [];

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Clamp(value, 0, 100_000);
            EnsurePool();
        }
    }

    /// <summary>Seconds a particle lives, [min, max].</summary>
    public Vector2 StartLifetime { get; set; } = new(1f, 1f);

    /// <summary>Units per second at birth, [min, max].</summary>
    public Vector2 StartSpeed { get; set; } = new(5f, 5f);

    /// <summary>Height in world units at birth, [min, max].</summary>
    public Vector2 StartSize { get; set; } = new(0.2f, 0.2f);

    /// <summary>Turn at birth in degrees, [min, max].</summary>
    public Vector2 StartRotation { get; set; }

    /// <summary>Spin in degrees per second, [min, max].</summary>
    public Vector2 AngularVelocity { get; set; }

    /// <summary>Acceleration in units per second squared.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Direction of emission in degrees from the object's right axis (90 is up).</summary>
    public float Angle { get; set; } = 90f;

    /// <summary>Full width of the emission cone in degrees (360 is every way).</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>Particles are born within this radius of the object.</summary>
    public float Radius { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour a particle reaches at the end of its life (blended from <see cref="StartColor"/>).</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Size multiplier at birth (X) and at death (Y), blended over the life.</summary>
    public Vector2 SizeOverLife { get; set; } = Vector2.One;

    /// <summary>Picture of each particle; empty draws solid squares.</summary>
    public string SpriteName
    {
        get => spriteName;
        set => spriteName = value ?? "";
    }

    /// <summary>Particles stay where they were born when the object moves (true) or move with it (false).</summary>
    public bool WorldSpace { get; set; } = true;

    public bool IsPlaying => playing;

    /// <summary>True while it emits or any particle lives.</summary>
    public bool IsAlive => (playing && emitting) || alive > 0;

    public int ParticleCount => alive;

    protected override void OnAwake()
    {
        random.Reseed(Runtime.Current.GetSystem<RenderSystem>().NextParticleSeed());
        EnsurePool();
        if (PlayOnAwake)
            Play();
    }

    void EnsurePool()
    {
        if (pool.Length == maxParticles)
            return;
        var fresh = new Particle[maxParticles];
        alive = Math.Min(alive, maxParticles);
        Array.Copy(pool, fresh, Math.Min(alive, pool.Length));
        pool = fresh;
    }

    /// <summary>Starts emitting from the start of a cycle; a system already playing goes on as it was.</summary>
    public void Play()
    {
        if (playing && emitting)
            return;
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitCarry = 0f;
        firstStep = true;
    }

    /// <summary>Stops emitting; living particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every living particle at once.</summary>
    public void Clear() => alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var origin = Transform.Position;
        float baseAngle = Angle + (WorldSpace ? Transform.RotationZ : 0f);
        for (int n = 0; n < count && alive < pool.Length; n++)
        {
            ref var p = ref pool[alive++];
            float dir = (baseAngle + random.Range(-Spread / 2f, Spread / 2f)) * Angles.Deg2Rad;
            float speed = Range(StartSpeed);
            var offset = Vector2.Zero;
            if (Radius > 0f)
            {
                float a = random.Range(0f, MathF.Tau);
                float r = Radius * MathF.Sqrt(random.Value);
                offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            p.Position = (WorldSpace ? new Vector2(origin.X, origin.Y) : Vector2.Zero) + offset;
            p.Velocity = new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * speed;
            p.Age = 0f;
            p.Lifetime = MathF.Max(1e-4f, Range(StartLifetime));
            p.Size = Range(StartSize);
            p.Rotation = Range(StartRotation);
            p.Spin = Range(AngularVelocity);
        }
    }

    float Range(Vector2 range) => random.Range(range.X, range.Y);

    protected internal override void LateUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> game seconds: ages, moves and removes particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt))
            return;
        EnsurePool();
        var g = Gravity;
        for (int i = 0; i < alive;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--alive];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
        if (playing && emitting)
            EmitOver(dt);
    }

    void EmitOver(float dt)
    {
        float duration = MathF.Max(1e-3f, Duration);
        float start = cycleTime, end = cycleTime + dt;
        bool includeStart = firstStep;
        firstStep = false;
        EmitBursts(start, MathF.Min(end, duration), includeStart);
        emitCarry += RateOverTime * dt;
        int n = (int)emitCarry;
        emitCarry -= n;
        if (n > 0)
            Emit(n);
        if (end < duration)
        {
            cycleTime = end;
            return;
        }
        if (!Loop)
        {
            emitting = false;
            playing = false;
            return;
        }
        // The next cycle begins; its bursts from time 0 fire in what is left of this step.
        cycleTime = end - duration;
        EmitBursts(0f, cycleTime, includeStart: true);
    }

    void EmitBursts(float from, float to, bool includeStart)
    {
        var bursts = Bursts;
        for (int i = 0; i < bursts.Length; i++)
        {
            float t = bursts[i].Time;
            if ((t > from || (includeStart && t >= from)) && t <= to)
                Emit(bursts[i].Count);
        }
    }

    internal override void Draw(DrawList list, float alpha)
    {
        if (alive == 0)
            return;
        int id = -1;
        var aspect = 1f;
        if (spriteName.Length > 0)
        {
            var info = sprite.Resolve(spriteName);
            if (info == null)
                return;
            id = info.Id;
            aspect = info.Size.Y > 0f ? info.Size.X / info.Size.Y : 1f;
        }
        var origin = WorldSpace ? Vector2.Zero : new Vector2(Transform.Position.X, Transform.Position.Y);
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref pool[i];
            float life = p.Age / p.Lifetime;
            float size = p.Size * Mathf.LerpUnclamped(SizeOverLife.X, SizeOverLife.Y, life);
            var color = Color.Lerp(StartColor, EndColor, life);
            if (color.A <= 0f || size <= 0f)
                continue;
            ref var c = ref list.Add();
            c.Sprite = id;
            c.Position = origin + p.Position;
            c.Size = new Vector2(size * aspect, size);
            c.Rotation = p.Rotation * Angles.Deg2Rad;
            c.Color = color;
        }
    }
}
