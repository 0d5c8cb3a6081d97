/*
 * Selects between a box and a circle as a shape.
 */
namespace Tumbledown.Engine.Physics.Scenarios;

public enum ShapeKind
{
    Box,
    Circle,
}
