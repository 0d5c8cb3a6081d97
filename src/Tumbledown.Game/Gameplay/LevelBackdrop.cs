using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Game.Gameplay;

/// <summary>
/// A level's backdrop (sky, hills, silhouettes). It rides on the main camera and grows with its
/// zoom, so however far the follow camera zooms out or wherever the crash flies, the view is never
/// bare; its layers scroll by themselves (<see cref="BackdropLayer"/>) to give depth. It has no
/// colliders: nothing in the level can touch it.
/// </summary>
public sealed class LevelBackdrop : Behaviour
{
    /// <summary>The camera's orthographic size (units) at which the children show at their authored size.</summary>
    public float referenceSize = 10f;

    /// <summary>
    /// A family's backdrop is one template shared by its levels, so its layers' anchors are written
    /// from where the level places the backdrop (its height is the level's usual camera height).
    /// </summary>
    protected override void Awake()
    {
        var start = Transform.Position;
        foreach (var layer in GetComponentsInChildren<BackdropLayer>())
            layer.anchor += new Vector2(start.X, start.Y);
    }

    protected override void LateUpdate() => Ride();

    /// <summary>Moves and scales the backdrop to the main camera's view now (a replay's free camera moves it between frames too).</summary>
    public void Ride()
    {
        var cam = Camera.Main;
        if (cam == null || !(referenceSize > 0f))
            return;
        var p = cam.Transform.Position;
        var me = Transform;
        me.Position = new Vector3(p.X, p.Y, me.Position.Z);
        float k = cam.OrthographicSize / referenceSize;
        me.LocalScale = new Vector3(k, k, 1f);
    }
}
