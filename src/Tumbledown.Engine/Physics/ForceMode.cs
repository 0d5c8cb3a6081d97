namespace Tumbledown.Engine.Physics;

/// <summary>How a force passed to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in mass·units/s², spread over the fixed step it was added in.</summary>
    Force,

    /// <summary>An acceleration in units/s² over the fixed step; the body's mass does not matter.</summary>
    Acceleration,

    /// <summary>An instant change of momentum in mass·units/s.</summary>
    Impulse,

    /// <summary>An instant change of velocity in units/s; the body's mass does not matter.</summary>
    VelocityChange,
}
