using System.Numerics;

namespace Tumbledown.Scenarios;

/// <summary>A scene as plain data, so the same bodies can be built through the layer and straight in Aether.</summary>
public sealed class ScenarioDescription
{
    public List<BodyDef> Bodies { get; } = new();

    public List<JointDef> Joints { get; } = new();

    /// <summary>Static edge chain in world units.</summary>
    public Vector2[] Terrain { get; set; } = [];

    public Vector2 Gravity { get; set; } = new(0f, -19.62f);

    public int Add(BodyDef body)
    {
        Bodies.Add(body);
        return Bodies.Count - 1;
    }
}
