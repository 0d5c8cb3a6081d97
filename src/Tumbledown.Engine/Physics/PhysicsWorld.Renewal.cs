using nkast.Aether.Physics2D.Dynamics;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Tumbledown.Engine.Physics;

// The world lives as long as the runtime, but a game must not inherit the order earlier games left
// behind: Aether solves bodies, contacts and broadphase pairs in the order of its lists and proxy
// ids, which removals reshuffle. A renewal moves everything into a new Aether world in the order it
// joined, so a second game of a run steps exactly as the same game in a fresh runtime.
public sealed partial class PhysicsWorld
{
    bool renewPending;

    /// <summary>
    /// The next fixed step starts from a new Aether world holding what is alive then, in the order
    /// it joined. Asked for where a game is set up, so what that frame destroys is already gone;
    /// touches in progress end and begin again.
    /// </summary>
    public void RenewAtNextStep() => renewPending = true;

    void RenewIfAsked()
    {
        if (!renewPending || world.IsLocked)
            return;
        renewPending = false;
        var old = world;
        var order = new List<Body>(old.BodyList);
        var links = new List<AetherJoint>(old.JointList);
        for (int i = 0; i < links.Count; i++)
            old.Remove(links[i]);
        for (int i = 0; i < order.Count; i++)
            old.Remove(order[i]);
        world = new World(old.Gravity);
        InitContacts();
        for (int i = 0; i < order.Count; i++)
        {
            world.Add(order[i]);
            if (order[i].BodyType != BodyType.Static)
                order[i].Awake = true;
        }
        for (int i = 0; i < links.Count; i++)
            world.Add(links[i]);
        ReorderBodies(order);
        ReorderJoints(links);
    }

    /// <summary>Our list of bodies in the world's order, as a fresh world builds both.</summary>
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
