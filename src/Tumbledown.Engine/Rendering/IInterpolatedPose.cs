using System.Numerics;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// A component that knows where its object should be drawn between two fixed steps (a physics
/// body blending its last two poses). Renderers on the object, or on objects below it, draw at
/// that pose instead of the transform's, so motion looks smooth when frames and steps differ.
/// </summary>
public interface IInterpolatedPose
{
    /// <summary>
    /// The pose to draw at, <paramref name="alpha"/> (0 to 1) of the way from the previous step to
    /// the current one: world position and turn about z in degrees. False to draw at the transform.
    /// </summary>
    bool TryGetRenderPose(float alpha, out Vector3 position, out float rotationZ);
}
