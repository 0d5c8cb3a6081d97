using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;

namespace Tumbledown.Game.Ragdoll;

/// <summary>The angle range, in degrees, of the hinge on the same object, as a document writes it.</summary>
public sealed class HingeLimits : Behaviour
{
    public float min;
    public float max;

    protected override void Awake()
    {
        var hinge = GetComponent<HingeJoint>();
        if (hinge == null)
        {
            Log.Warning($"{GameObject.Name}: joint limits without a hinge joint are ignored");
            return;
        }
        hinge.Limits = new JointLimits { Min = min, Max = max };
        hinge.UseLimits = true;
    }
}
