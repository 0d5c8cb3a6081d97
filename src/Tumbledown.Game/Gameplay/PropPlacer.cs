using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Screens.ItemPicker;

namespace Tumbledown.Game.Gameplay;

/// <summary>A slot of a level where the player may stand one prop before the launch.</summary>
public sealed class PropPlacer : Behaviour
{
    // State: a placer is authored by its position in the level alone.

    /// <summary>The prop standing on the placer; null while it is free.</summary>
    public Prop? currentProp;

    /// <summary>The game the placer reports to, found when it wakes.</summary>
    public GameController? gameController;

    /// <summary>
    /// How strongly the placer's own marker is drawn while a prop stands on it. The marker is drawn
    /// over the scenery so it can be found, and at full strength it hid the prop it held.
    /// </summary>
    public const float OCCUPIED_MARKER_ALPHA = 0.3f;

    readonly List<SpriteRenderer> markers = new();
    readonly List<float> markerAlphas = new();

    protected override void Awake()
    {
        gameController = GameController.instance;
        GameObject.GetComponentsInChildren(markers, includeInactive: true);
        foreach (var marker in markers)
            markerAlphas.Add(marker.Color.A);
    }

    void ShowOccupied(bool occupied)
    {
        for (int i = 0; i < markers.Count; i++)
        {
            float alpha = markerAlphas[i] * (occupied ? OCCUPIED_MARKER_ALPHA : 1f);
            markers[i].Color = markers[i].Color with { A = alpha };
        }
    }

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
        ShowOccupied(p != null);
    }

    public void RemoveProp()
    {
        if (currentProp != null)
            Destroy(currentProp.GameObject);
        currentProp = null;
        ShowOccupied(false);
    }

    /// <summary>Replaces the placed prop by a fresh copy, undoing whatever the last game did to it.</summary>
    public void ResetProp()
    {
        if (currentProp == null)
        {
            // A prop that blew itself up is gone; the placer does not keep its remains.
            currentProp = null;
            ShowOccupied(false);
            return;
        }
        int propId = currentProp.id;
        RemoveProp();
        (gameController ?? GameController.instance)?.placeProp(propId, this);
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
