using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Screens.ItemPicker;

namespace Tumbledown.Game.Gameplay;

/// <summary>Turns a tap on the level during prop placement into the choice of the placer under it.</summary>
public sealed class IngameRaycastProp : Behaviour
{
    /// <summary>How far the tap's ray reaches from the camera into the level, units.</summary>
    public const float RAY_LENGTH = 100f;

    /// <summary>The physics layers of the placers' tap areas.</summary>
    public int propPlacerMask = LayerMask.Everything;

    readonly List<Collider> hits = new();

    /// <summary>Bound to the touch area over the level: opens the picker for the placer that was tapped.</summary>
    public void InteractScreen()
    {
        var camera = Camera.Main;
        if (camera == null)
            return;
        var ground = camera.ViewToWorld(UICamera.LastTouchPosition);
        var origin = new Vector3(ground.X, ground.Y, camera.Transform.Position.Z);
        // The list around the picker's frame is the level, so a tap there puts the open list away
        // first: a second placer would otherwise get its rows appended to the first one's.
        var picker = IngameShopUI.instance;
        if (picker != null && picker.IsOpen)
            picker.hide();
        PlacerOnRay(origin, Transform.Forward)?.Choose();
    }

    /// <summary>
    /// The first placer whose tap area the ray crosses. Play is flat, so a ray into the screen meets
    /// the level in one point: the tap areas are the colliders that contain it, once the ray reaches the plane.
    /// </summary>
    public PropPlacer? PlacerOnRay(Vector3 origin, Vector3 direction)
    {
        if (direction.Z == 0f)
            return null;
        float along = -origin.Z / direction.Z;
        if (along < 0f || along > RAY_LENGTH)
            return null;
        var point = origin + direction * along;
        hits.Clear();
        Physics.OverlapCircle(point, 0f, hits, propPlacerMask);
        PropPlacer? found = null;
        foreach (var hit in hits)
        {
            var placer = hit.GetComponent<PropPlacer>();
            if (placer != null)
            {
                found = placer;
                break;
            }
        }
        hits.Clear();
        return found;
    }
}
