using Tumbledown.Engine.Core;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Screens.ItemPicker;

namespace Tumbledown.Game.Gameplay;

/// <summary>A slot of a level where the player may stand one prop before the launch.</summary>
public sealed class PropPlacer : Behaviour
{
    public Prop? currentProp;

    public GameController? gameController;

    protected override void Awake() => gameController = GameController.instance;

    /// <summary>A tap on this placer: the picker lists the props and remembers this placer as the one to fill.</summary>
    public void Choose()
    {
        var gc = gameController != null ? gameController : GameController.instance;
        var picker = gc != null && gc.ingameShopUI != null ? gc.ingameShopUI : IngameShopUI.instance;
        picker?.showList(SHOP_TYPE.PROP, this);
    }

    public void PlaceProp(Prop? p)
    {
        RemoveProp();
        if (p != null)
            p.Transform.Position = Transform.Position;
        currentProp = p;
    }

    public void RemoveProp()
    {
        if (currentProp != null)
            Destroy(currentProp.GameObject);
        currentProp = null;
    }

    /// <summary>Replaces the placed prop by a fresh copy, undoing whatever the last game did to it.</summary>
    public void ResetProp()
    {
        if (currentProp == null)
        {
            // A prop that blew itself up is gone; the placer does not keep its remains.
            currentProp = null;
            return;
        }
        int propId = currentProp.id;
        RemoveProp();
        (gameController ?? GameController.instance)?.placeProp(propId, this);
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
