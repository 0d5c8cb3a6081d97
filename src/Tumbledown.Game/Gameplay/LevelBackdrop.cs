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

    protected override void LateUpdate()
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
