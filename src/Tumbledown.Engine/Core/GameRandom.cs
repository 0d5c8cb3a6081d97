namespace Tumbledown.Engine.Core;

/// <summary>The game's one source of chance, seedable so that a game can be replayed exactly.</summary>
public sealed class GameRandom
{
    ulong state;

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>The seed of the last start: what a replay of the game since then starts from.</summary>
    public int Seed { get; private set; }

    /// <summary>Where the sequence has got to: set to a state taken from another source, this one draws what that one would.</summary>
    public ulong State
    {
        get => state;
        set => state = value;
    }

    public void Reseed(int seed)
    {
        Seed = seed;
        // splitmix64 of the seed: any seed, 0 included, gives a well-mixed start.
        state = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        Next();
    }

    ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [min, max]; the bounds may come in either order.</summary>
    public float Range(float min, float max) => (float)(min + (max - min) * NextDouble());

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextDouble() * (max - min));

    public float Value => (float)NextDouble();
}
