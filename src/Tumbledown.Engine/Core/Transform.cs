/*
 * Stores an object's pose relative to its parent and computes the world pose on each read by
 * walking up the parent chain, so moving a parent carries its descendants along with nothing to
 * refresh. World-space setters convert into the parent's space and write the local fields. Each
 * link is held on both sides, in parent and in the parent's children list, and SetParent and
 * Detach keep the two in step; a transform without a parent is registered with the runtime as a
 * root instead.
 */
using System.Numerics;

namespace Tumbledown.Engine.Core;

/// <summary>
/// Position, rotation and scale relative to the parent. Play happens at z = 0; rotations of
/// the game are about z, in degrees where a number is shown to people and in the content.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// The list order is the sibling order, which FindChild also follows when names repeat.
    /// </summary>
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null)
                t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Kept at unit length because Vector3.Transform would otherwise change a vector's length
        // as well as turn it.
        set => localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : parent.Rotation * localRotation;
        // World rotation is parent * local, so the parent's inverse goes on the left: about z, a
        // world angle of 90 under a parent at 30 is stored as 60.
        set => localRotation = Quaternion.Normalize(parent == null ? value : Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>Rotation about z in degrees, in world space.</summary>
    public float RotationZ
    {
        get => Angles.ZDegrees(Rotation);
        set => Rotation = Angles.FromZDegrees(value);
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotationZ
    {
        get => Angles.ZDegrees(localRotation);
        set => localRotation = Angles.FromZDegrees(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(localRotation);
        set => localRotation = Angles.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    /// <summary>
    /// Multiplies the scales axis by axis and leaves the rotations between the levels out of
    /// account.
    /// </summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // The order is scale, rotate, move. With scale 2, a turn of 90 degrees about z and
        // position (5,0,0), the point (1,0,0) becomes (2,0,0), then (0,2,0), then (5,2,0).
        var inParent = localPosition + Vector3.Transform(local * localScale, localRotation);
        return parent == null ? inParent : parent.TransformPoint(inParent);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint from the outermost parent inwards, each level in reverse order:
        // move, rotate, scale.
        var inParent = parent == null ? world : parent.InverseTransformPoint(world);
        var unrotated = Vector3.Transform(inParent - localPosition, Quaternion.Inverse(localRotation));
        return Divide(unrotated, localScale);
    }

    /// <summary>
    /// Only rotation applies, so the vector keeps its length whatever the scale or position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns about z by <paramref name="degrees"/>, in local space.</summary>
    public void RotateZ(float degrees) => localRotation = Quaternion.Normalize(localRotation * Angles.FromZDegrees(degrees));

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parent == null ? GameObject.Runtime.RootIndexOf(this) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // The runtime keeps the order of roots, so this call does nothing for them.
        if (parent == null)
            return;
        // Removed first, so the index counts among the remaining siblings: moving A to 1 in A, B,
        // C gives B, A, C. The clamp to the shortened count lets int.MaxValue mean last.
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A transform counts as a child of itself, which SetParent relies on to refuse an object as
    /// its own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (ReferenceEquals(t, other))
                return true;
        }
        return false;
    }

    /// <summary>Finds a descendant by a path of child names ("Dialog/Scroll View/Grid"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        // Empty parts are dropped, so an empty path returns this transform. Each step takes the
        // first child of that name and does not go back to try a later namesake.
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(part);
            if (current == null)
                return null;
        }
        return current;
    }

    internal Transform? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.GameObject.Name == name)
                return child;
        }
        return null;
    }

    /// <summary>Moves under <paramref name="newParent"/>; with <paramref name="keepWorldPose"/> the object stays where it is on screen.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        // Returns before anything changes, so the sibling order stays as it was too.
        if (ReferenceEquals(newParent, parent))
            return;
        // A cycle would keep loops such as Root and IsChildOf from ever ending.
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {newParent.Name}");
        // The world pose and activity depend on the old parent, so they must be read before
        // Detach.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        Detach();
        parent = newParent;
        if (newParent != null)
            newParent.children.Add(this);
        else
            GameObject.Runtime.AddRoot(this);
        // Without keepWorldPose the local values stay as they are and now apply relative to the
        // new parent.
        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
            // A world scale of 6 under a parent of scale 2 is stored as 3; an axis on which the
            // parent's scale is 0 gets 0.
            localScale = newParent == null ? scale : Divide(scale, newParent.LossyScale);
        }
        // Comes after the new links are in place, since the new parent can change whether the
        // object is active.
        GameObject.HierarchyActivityChanged(wasActive);
    }

    internal IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Leaves the transform in neither a children list nor the root list; SetParent adds it to one
    /// right afterwards.
    /// </summary>
    internal void Detach()
    {
        if (parent != null)
            parent.children.Remove(this);
        else
            GameObject.Runtime.RemoveRoot(this);
        parent = null;
    }

    /// <summary>
    /// An axis with a zero divisor gives 0, which keeps infinity and NaN out of positions and
    /// scales.
    /// </summary>
    static Vector3 Divide(Vector3 v, Vector3 by) => new(
        by.X == 0 ? 0 : v.X / by.X,
        by.Y == 0 ? 0 : v.Y / by.Y,
        by.Z == 0 ? 0 : v.Z / by.Z);
}
