using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Physics;

/// <summary>
/// What a contact callback learns about the touch. The world reuses one instance for every
/// callback, so a handler copies what it wants to keep instead of holding on to the object.
/// </summary>
public sealed class Collision
{
    readonly ContactPoint[] contacts = new ContactPoint[2];

    internal Collision()
    {
        Collider = null!;
        ThisCollider = null!;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>This side's collider (the one on, or attached to, the receiving object).</summary>
    public Collider ThisCollider { get; private set; }

    /// <summary>The other collider's body, or null for static geometry.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>
    /// Velocity of the other body relative to this one, units per second (z = 0). On the first
    /// contact it is taken before the solver resolves the impact; while touching, after the step.
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount { get; private set; }

    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"the collision has {ContactCount} contact points");

    internal void Set(Collider self, Collider other, Vector2 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = new Vector3(relativeVelocity, 0f);
        ContactCount = 0;
    }

    internal void AddContact(Vector2 point, Vector2 normal)
    {
        if (ContactCount < contacts.Length)
            contacts[ContactCount++] = new ContactPoint(new Vector3(point, 0f), new Vector3(normal, 0f), ThisCollider, Collider);
    }
}
