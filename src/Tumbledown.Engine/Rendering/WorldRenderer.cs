using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// Something drawn in the world. Renderers are drawn by <see cref="SortingOrder"/>, lower first;
/// equal orders keep the order in which the renderers came to life, so a frame is stable.
/// </summary>
public abstract class WorldRenderer : Behaviour
{
    internal long Serial;
    bool registered;

    public int SortingOrder { get; set; }

    protected internal sealed override void Awake()
    {
        Runtime.Current.GetSystem<RenderSystem>().AddRenderer(this);
        registered = true;
        OnAwake();
    }

    protected internal sealed override void OnDestroy()
    {
        if (registered)
            Runtime.Current.FindSystem<RenderSystem>()?.RemoveRenderer(this);
        registered = false;
        OnDestroyed();
    }

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Adds this renderer's draw commands, at body poses blended <paramref name="alpha"/> of the way through the fixed step.</summary>
    internal abstract void Draw(DrawList list, float alpha);

    /// <summary>
    /// Where to draw this object: its transform's world pose, or, when it or a parent carries an
    /// <see cref="IInterpolatedPose"/>, that body's blended pose carried down to this object.
    /// </summary>
    protected void GetRenderPose(float alpha, out Vector3 position, out float rotationDegrees)
    {
        var own = Transform;
        position = own.Position;
        rotationDegrees = own.RotationZ;
        if (!GameObject.Runtime.HasInterpolatedPoses)
            return;
        for (var t = own; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not IInterpolatedPose body || components[i].IsDestroyed)
                    continue;
                if (!body.TryGetRenderPose(alpha, out var bodyPosition, out float bodyRotation))
                    return;
                if (ReferenceEquals(t, own))
                {
                    position = new Vector3(bodyPosition.X, bodyPosition.Y, position.Z);
                    rotationDegrees = bodyRotation;
                    return;
                }
                // Carry the body's blend (a shift and a turn about the body) over to this child.
                var bodyNow = t.Position;
                float turn = (bodyRotation - t.RotationZ) * Angles.Deg2Rad;
                float c = MathF.Cos(turn), s = MathF.Sin(turn);
                float dx = position.X - bodyNow.X, dy = position.Y - bodyNow.Y;
                position = new Vector3(bodyPosition.X + dx * c - dy * s, bodyPosition.Y + dx * s + dy * c, position.Z);
                rotationDegrees += bodyRotation - t.RotationZ;
                return;
            }
        }
    }
}
