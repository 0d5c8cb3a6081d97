using System.Numerics;

namespace Tumbledown.Engine.UI;

/// <summary>Scales the object from <see cref="From"/> to <see cref="To"/> (local scale).</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 From { get; set; } = Vector3.One;

    public Vector3 To { get; set; } = Vector3.One;

    protected override void Apply(float t) => Transform.LocalScale = Vector3.Lerp(From, To, t);
}
