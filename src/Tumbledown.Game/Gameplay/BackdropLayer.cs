using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Game.Gameplay;

/// <summary>
/// One layer of a <see cref="LevelBackdrop"/>: it slides against the camera's travel by
/// <see cref="scroll"/>, so nearer layers move faster. A layer with a <see cref="tileWidth"/> holds
/// two copies of its picture side by side and wraps, so it never runs out however far the camera goes.
/// </summary>
public sealed class BackdropLayer : Behaviour
{
    /// <summary>Backdrop units the layer slides per world unit of camera travel, in x and y.</summary>
    public Vector2 scroll;

    /// <summary>Width (backdrop units) after which the picture repeats; 0 for a layer that does not wrap.</summary>
    public float tileWidth;

    /// <summary>The layer's place on the backdrop while the camera is at <see cref="anchor"/>.</summary>
    public Vector2 origin;

    /// <summary>The camera position (world units) at which the layer sits at <see cref="origin"/>.</summary>
    public Vector2 anchor;

    protected override void LateUpdate() => Ride();

    /// <summary>Slides the layer to where the main camera now looks (a replay's free camera moves it between frames too).</summary>
    public void Ride()
    {
        var cam = Camera.Main;
        if (cam == null)
            return;
        var me = Transform;
        me.LocalPosition = new Vector3(offset(cam.Transform.Position), me.LocalPosition.Z);
    }

    internal Vector2 offset(Vector3 camera)
    {
        float x = (camera.X - anchor.X) * scroll.X;
        if (tileWidth > 0f)
        {
            x %= tileWidth;
            if (x < 0f)
                x += tileWidth;
        }
        return new Vector2(origin.X - x, origin.Y - (camera.Y - anchor.Y) * scroll.Y);
    }
}
