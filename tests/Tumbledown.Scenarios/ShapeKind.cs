/*
 * Selects whether a scenario body becomes a rectangle or a circle.
 */
namespace Tumbledown.Scenarios;

public enum ShapeKind
{
    Box,
    Circle,
}
