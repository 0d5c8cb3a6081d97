using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;

namespace Tumbledown.Game.Ragdoll;

/// <summary>
/// Keeps a fast body from passing through thin ground: when a step moved it farther than its own
/// smallest half-size, a ray along the step finds what it skipped and the body is put back in front.
/// </summary>
public sealed class DontGoThroughThings : Behaviour
{
    public int layerMask = LayerMask.Everything;
    public float skinWidth = 0.1f;
    public float minimumExtent;
    public float partialExtent;
    public float sqrMinimumExtent;
    public Vector3 previousPosition;
    public Rigidbody? myRigidbody;
    public Collider? myCollider;
    bool ready;

    protected override void Start()
    {
        myRigidbody = GetComponent<Rigidbody>();
        myCollider = GetComponent<Collider>();
        if (myRigidbody == null || myCollider == null)
            return;
        previousPosition = myRigidbody.Position;
        var extents = myCollider.Bounds.Extents;
        // The play is planar: the depth of a 2D shape is zero and would make every step suspect.
        minimumExtent = MathF.Min(extents.X, extents.Y);
        partialExtent = minimumExtent * (1f - skinWidth);
        sqrMinimumExtent = minimumExtent * minimumExtent;
        ready = true;
    }

    protected override void FixedUpdate()
    {
        if (!ready || myRigidbody == null)
            return;
        var position = myRigidbody.Position;
        var step = position - previousPosition;
        float sqr = step.LengthSquared();
        if (sqr > sqrMinimumExtent && !myRigidbody.IsKinematic)
        {
            float length = MathF.Sqrt(sqr);
            if (Physics.Raycast(previousPosition, step / length, out var hit, length, layerMask))
            {
                var other = hit.Collider;
                if (other == null)
                    return;
                // A trigger volume on the way is left to the physics' own enter and exit reports.
                if (!other.IsTrigger && other.AttachedRigidbody != myRigidbody)
                {
                    myRigidbody.Position = hit.Point - step / length * partialExtent;
                }
            }
        }
        previousPosition = myRigidbody.Position;
    }
}
