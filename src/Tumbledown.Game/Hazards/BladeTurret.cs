using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Hazards;

/// <summary>A placeable turret that fires a burst of exploding blades at the doll part entering its range.</summary>
public sealed class BladeTurret : Turret
{
    protected override void Fire(GameObject shot) => shot.GetComponent<ExplodingBlade>()?.shoot();
}
