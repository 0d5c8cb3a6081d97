using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Content;

/// <summary>Properties a document may set through a base class, an override, and a setter that refuses.</summary>
public class FxGaugeBase : Behaviour
{
    public float Span { get; set; }

    public virtual int Notches { get; set; }
}

public sealed class FxGauge : FxGaugeBase
{
    float reach;

    public int NotchesSeen;

    public override int Notches
    {
        get => base.Notches;
        set
        {
            NotchesSeen = value;
            base.Notches = value;
        }
    }

    public float Reach
    {
        get => reach;
        set => reach = value >= 0f ? value : throw new InvalidDataException("a gauge cannot reach below zero");
    }

    public bool? Lit { get; set; } = true;
}
