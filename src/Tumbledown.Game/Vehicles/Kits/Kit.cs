using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Vehicles.Kits;

/// <summary>
/// A gadget the doll carries on one body part. Before the launch it hangs on the part as a child
/// (its body kinematic, so it poses with the doll); from the launch on it is welded to the part and
/// flies as a body of its own. The use-kit button calls <see cref="useKit"/>.
/// </summary>
public class Kit : InstantiateObject
{
    /// <summary>Uses of the kit in one game, 1 or more, as authored; counts down to 0 as the kit is used (every game builds a fresh kit).</summary>
    public int useCount;

    /// <summary>Name of the doll part that carries the kit, one of <see cref="Doll.PartNames"/>.</summary>
    public string partToAttach = "";

    /// <summary>Where the kit sits on that part, in the part's local units.</summary>
    public Vector3 localAttachPosition;

    // State: taken when the kit is built; never authored.

    /// <summary>The kit's own body, taken from its object when the kit is made.</summary>
    public Rigidbody? rigidbody;

    readonly List<Collider> ownColliders = new();

    protected override void Awake() => rigidbody = GetComponent<Rigidbody>();

    /// <summary>Hangs the kit on its part of <paramref name="d"/>, without rotation, at <see cref="localAttachPosition"/>.</summary>
    public void Attach(Doll d)
    {
        var part = carrier(d);
        if (part == null)
            return;
        Transform.SetParent(part.Transform, keepWorldPose: false);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalPosition = localAttachPosition;
    }

    /// <summary>Welds the kit to its part for the flight and lets its body move.</summary>
    public void StartSimulate(Doll d)
    {
        var part = carrier(d);
        if (part == null)
            return;
        Transform.SetParent(null, keepWorldPose: true);
        // In the plane the kit overlaps the limbs and the frame it rides beside; like the doll's
        // own parts it is held by its joint and must not shove them.
        ownColliders.Clear();
        GameObject.GetComponentsInChildren(ownColliders);
        foreach (var c in ownColliders)
        {
            d.IngnoreCollider(c);
            if (d.holdingVehicle != null)
            {
                foreach (var vc in d.holdingVehicle.GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
                    Physics.IgnoreCollision(c, vc);
            }
        }
        var joint = GameObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = part.rigidbody;
        if (rigidbody != null)
            rigidbody.IsKinematic = false;
    }

    /// <summary>Uses the kit once; returns the uses left. A plain kit does nothing.</summary>
    public virtual int useKit() => 0;

    /// <summary>Lets go of the doll: the kit's first joint is removed.</summary>
    public void Detach()
    {
        var joint = GetComponent<Joint>();
        if (joint != null)
            Destroy(joint);
    }

    DollPart? carrier(Doll d)
    {
        if (d.parts.TryGetValue(partToAttach, out var part) && part != null)
            return part;
        // An authored name that no doll has: the kit stays where it was made rather than failing the game.
        Log.Error($"{GameObject.Name}: the doll has no part named \"{partToAttach}\" to carry the kit");
        return null;
    }
}
