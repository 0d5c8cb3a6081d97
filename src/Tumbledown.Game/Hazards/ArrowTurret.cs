using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;

namespace Tumbledown.Game.Hazards;

/// <summary>A placeable turret that fires a burst of arrows at the doll part entering its range.</summary>
public sealed class ArrowTurret : Turret
{
    /// <summary>Shots per burst from the first level reset on, whatever the template says.</summary>
    public const int RESET_ARROW_COUNT = 10;

    public string itemNameZH = "";

    protected override void Update()
    {
        if (StoredSettings.GetString("lang", "") == "zh")
            itemName = itemNameZH;
    }

    public void ResetObject()
    {
        arrowCount = RESET_ARROW_COUNT;
        allowShoot();
        StopAllCoroutines();
        burst = null;
    }

    protected override void Fire(GameObject shot) => shot.GetComponent<Arrow>()?.shoot();
}
