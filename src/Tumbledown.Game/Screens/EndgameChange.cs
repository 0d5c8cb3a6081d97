using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Screens;

/// <summary>Hides the in-game reward offer whenever the end-game group comes up.</summary>
public sealed class EndgameChange : Behaviour
{
    public GameObject? GameReward;

    protected override void OnEnable() => GameReward?.SetActive(false);
}
