using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Screens.Menu;

/// <summary>The level panel; its companion object goes with it when it is hidden.</summary>
public sealed class PanelLevel : Behaviour
{
    public GameObject? obj;

    protected override void OnDisable() => obj?.SetActive(false);
}
