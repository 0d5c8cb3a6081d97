namespace Tumbledown.Engine.Rendering;

/// <summary>Particles emitted at once, <see cref="Time"/> seconds into each cycle of a particle system.</summary>
public struct ParticleBurst
{
    public float Time { get; set; }

    public int Count { get; set; }

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
