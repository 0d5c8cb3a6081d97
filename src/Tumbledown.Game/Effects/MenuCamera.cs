using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Effects;

/// <summary>
/// Keeps the menu's background crash in view: the camera drifts after the doll, held inside the
/// stretch of the course the menu shows, so the crash stays behind the buttons instead of leaving.
/// </summary>
public sealed class MenuCamera : Behaviour
{
    /// <summary>The background crash whose doll is followed.</summary>
    public PhysicVisualMenu? crash;

    /// <summary>Where the doll is framed, relative to the camera (world units).</summary>
    public Vector2 offset;

    /// <summary>The camera's lowest and highest position (world units), min ≤ max on each axis.</summary>
    public Vector2 min;

    /// <inheritdoc cref="min"/>
    public Vector2 max;

    /// <summary>How fast the camera closes on its target, per real second (0 stands still; 2 closes 86% of the gap in a second).</summary>
    public float follow = 2f;

    protected override void LateUpdate()
    {
        var hip = crash?.doll?.hip;
        if (hip == null)
            return;
        var me = Transform;
        var at = me.Position;
        var target = new Vector2(hip.Transform.Position.X, hip.Transform.Position.Y) - offset;
        target = Vector2.Clamp(target, min, max);
        float k = 1f - MathF.Exp(-follow * Time.UnscaledDeltaTime);
        var next = Vector2.Lerp(new Vector2(at.X, at.Y), target, k);
        me.Position = new Vector3(next, at.Z);
    }
}
