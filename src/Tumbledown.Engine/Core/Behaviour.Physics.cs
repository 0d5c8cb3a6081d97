using System.Collections.Concurrent;
using System.Reflection;
using Tumbledown.Engine.Physics;

namespace Tumbledown.Engine.Core;

/// <summary>
/// Contact, trigger and joint-break callbacks. The physics world queues them during its step and
/// calls them after it, so a handler may create and destroy bodies, colliders and joints. Like the
/// other messages of an object they reach its behaviours whether or not they are enabled.
/// </summary>
public abstract partial class Behaviour
{
    // Boxed values: a dictionary over this assembly's enum has no precompiled code, and compiling
    // it cost a headless game several milliseconds at its first contact.
    static readonly ConcurrentDictionary<Type, object> physicsCallbacksByType = new();

    PhysicsCallbacks physicsWants = PhysicsCallbacks.Unknown;

    [Flags]
    internal enum PhysicsCallbacks
    {
        None = 0,
        Collision = 1,
        Trigger = 2,
        JointBreak = 4,

        // Stays come every step of every touch: they are made only for the objects that read them.
        CollisionStay = 8,
        TriggerStay = 16,
        Unknown = 1 << 30,
    }

    /// <summary>Which physics callbacks this behaviour's type overrides; worked out once per type.</summary>
    internal PhysicsCallbacks PhysicsWants
    {
        get
        {
            if (physicsWants == PhysicsCallbacks.Unknown)
                physicsWants = (PhysicsCallbacks)physicsCallbacksByType.GetOrAdd(GetType(), static type => FindPhysicsOverrides(type));
            return physicsWants;
        }
    }

    /// <summary>This object's collider started touching another (first step of the touch).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Every fixed step after the first while the touch lasts.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>The touch ended (also when the other collider left the world).</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A joint on this object broke; <paramref name="breakForce"/> is the measured load that exceeded its limit.</summary>
    protected internal virtual void OnJointBreak(float breakForce) { }

    static PhysicsCallbacks FindPhysicsOverrides(Type type)
    {
        var wants = PhysicsCallbacks.None;
        bool collisionStay = OverridesWith(type, nameof(OnCollisionStay), typeof(Collision));
        if (collisionStay || OverridesWith(type, nameof(OnCollisionEnter), typeof(Collision)) || OverridesWith(type, nameof(OnCollisionExit), typeof(Collision)))
            wants |= PhysicsCallbacks.Collision;
        if (collisionStay)
            wants |= PhysicsCallbacks.CollisionStay;
        bool triggerStay = OverridesWith(type, nameof(OnTriggerStay), typeof(Collider));
        if (triggerStay || OverridesWith(type, nameof(OnTriggerEnter), typeof(Collider)) || OverridesWith(type, nameof(OnTriggerExit), typeof(Collider)))
            wants |= PhysicsCallbacks.Trigger;
        if (triggerStay)
            wants |= PhysicsCallbacks.TriggerStay;
        if (OverridesWith(type, nameof(OnJointBreak), typeof(float)))
            wants |= PhysicsCallbacks.JointBreak;
        return wants;
    }

    static bool OverridesWith(Type type, string method, Type parameter)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [parameter]);
        return info != null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }
}
