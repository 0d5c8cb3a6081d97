using nkast.Aether.Physics2D.Dynamics;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Tumbledown.Engine.Physics;

// The world lives as long as the runtime, but a game must not inherit the order earlier games left
// behind: Aether solves bodies, contacts and broadphase pairs in the order of its lists, proxy ids
// and tree, which removals reshuffle. A renewal moves what is alive into a new Aether world the way
// it was built — each body joins empty and takes its fixtures, then the joints in their order — so
// what is made after it meets the same world as in a fresh runtime.
public sealed partial class PhysicsWorld
{
    bool renewPending;

    /// <summary>True once a body, fixture or joint has left the Aether world since it was made or renewed.</summary>
    public bool HasHistory { get; private set; }

    /// <summary>True once this world has been renewed: the games since started from a renewed world.</summary>
    public bool Renewed { get; private set; }

    internal void NoteRemoval() => HasHistory = true;

    /// <summary>The next <see cref="RenewIfUsed"/> renews even a world that has lost nothing, as the game being repeated had it.</summary>
    public void TreatAsUsed() => HasHistory = true;

    /// <summary>
    /// Renews the world when something has left it. A world only ever added to is already as a fresh
    /// one and stays as it is; a renewal of it would still move its proxies' margins.
    /// </summary>
    public void RenewIfUsed()
    {
        if (HasHistory)
            Renew();
    }

    /// <summary>
    /// Moves every live body and joint into a new Aether world, in the order they joined. Asked for
    /// where a game is set up, once the last game's pieces are switched off and before the next
    /// game's are made. Touches in progress end and begin again. Inside a physics callback it waits
    /// for the start of the next step.
    /// </summary>
    public void Renew()
    {
        if (world.IsLocked)
        {
            renewPending = true;
            return;
        }
        renewPending = false;
        lock (AetherGate)
            RenewWorld();
    }

    void RenewIfAsked()
    {
        if (renewPending && !world.IsLocked)
        {
            renewPending = false;
            RenewWorld();
        }
    }

    void RenewWorld()
    {
        HasHistory = false;
        Renewed = true;
        // Statics moved since the last step (hexagons scattered for the game) join the new tree where they now are.
        SyncStatics();
        var old = world;
        var order = new List<Body>(old.BodyList);
        var links = new List<AetherJoint>(old.JointList);
        var parts = new List<Fixture>[order.Count];
        for (int i = 0; i < links.Count; i++)
            old.Remove(links[i]);
        for (int i = 0; i < order.Count; i++)
        {
            var body = order[i];
            parts[i] = new List<Fixture>(body.FixtureList);
            for (int f = 0; f < parts[i].Count; f++)
                body.Remove(parts[i][f]);
            old.Remove(body);
        }
        world = new World(old.Gravity);
        InitContacts();
        for (int i = 0; i < order.Count; i++)
        {
            var body = order[i];
            world.Add(body);
            for (int f = 0; f < parts[i].Count; f++)
                body.Add(parts[i][f]);
        }
        for (int i = 0; i < links.Count; i++)
            world.Add(links[i]);
        ReorderBodies(order);
        ReorderJoints(links);
    }

    /// <summary>Our bodies in the world's order, as a fresh world has both (removals swap ours about).</summary>
    void ReorderBodies(List<Body> order)
    {
        bodies.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i].Tag is Rigidbody rb && rb.Slot >= 0)
            {
                rb.Slot = bodies.Count;
                bodies.Add(rb);
            }
        }
    }

    /// <summary>Our joints in the world's order: motors and springs act, and breaks are found, in this order.</summary>
    void ReorderJoints(List<AetherJoint> order)
    {
        joints.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i].Tag is Joint j && j.Slot >= 0)
            {
                j.Slot = joints.Count;
                joints.Add(j);
            }
        }
    }
}
