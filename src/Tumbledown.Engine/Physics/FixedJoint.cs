using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Tumbledown.Engine.Physics;

/// <summary>Welds this body to another (or to the world) in the pose they have when the joint is made.</summary>
public sealed class FixedJoint : Joint
{
    internal override AetherJoint CreateNative(Body connected, Body own, Vector2 worldAnchor)
    {
        var a = worldAnchor.ToAether();
        return new WeldJoint(connected, own, a, a, true);
    }
}
