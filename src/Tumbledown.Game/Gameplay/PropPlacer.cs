using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Gameplay;

/// <summary>A slot of a level where the player may stand one prop before the launch.</summary>
public sealed class PropPlacer : Behaviour
{
    public Prop? currentProp;

    public GameController? gameController;

    protected override void Awake() => gameController = GameController.instance;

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
