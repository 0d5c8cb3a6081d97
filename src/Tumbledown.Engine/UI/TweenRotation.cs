using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.UI;

/// <summary>Turns the object from <see cref="From"/> to <see cref="To"/>, Euler angles in degrees (local); a z of 0 to 360 is a full turn.</summary>
public sealed class TweenRotation : UITweener
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    protected override void Apply(float t) => Transform.LocalRotation = Angles.FromEuler(Vector3.Lerp(From, To, t));
}
