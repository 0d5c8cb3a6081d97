using nkast.Aether.Physics2D.Dynamics;

namespace Tumbledown.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A 64-bit FNV-1a hash over the exact bits of every body's position, angle and velocities, in the
    /// order the bodies joined the world. Two runs that differ in any bit of the solver's state give
    /// different hashes, which a pinned value turns into a check that physics did not drift.
    /// </summary>
    public ulong StateHash()
    {
        ulong hash = 14695981039346656037UL;
        Mix(ref hash, (uint)bodies.Count);
        foreach (var rb in bodies)
        {
            if (rb.Body is not Body body)
            {
                Mix(ref hash, 0xFFFFFFFFu);
                continue;
            }
            Mix(ref hash, body.Position.X);
            Mix(ref hash, body.Position.Y);
            Mix(ref hash, body.Rotation);
            Mix(ref hash, body.LinearVelocity.X);
            Mix(ref hash, body.LinearVelocity.Y);
            Mix(ref hash, body.AngularVelocity);
        }
        return hash;
    }

    static void Mix(ref ulong hash, float value) => Mix(ref hash, BitConverter.SingleToUInt32Bits(value));

    static void Mix(ref ulong hash, uint bits)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (bits >> (8 * i)) & 0xFF;
            hash *= 1099511628211UL;
        }
    }
}
