using System.Numerics;

namespace Tumbledown.Scenarios;

/// <summary>One body of a scenario: a box (<paramref name="Size"/> width and height, units) or a circle (Size.X is the radius), mass in mass units.</summary>
public readonly record struct BodyDef(string Name, ShapeKind Shape, Vector2 Size, Vector2 Position, float Mass);
