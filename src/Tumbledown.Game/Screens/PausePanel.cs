using Tumbledown.Engine.Core;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens;

/// <summary>Tells the publisher the pause screen is up, each time the pause panel is shown.</summary>
public sealed class PausePanel : Behaviour
{
    /// <summary>The publisher's screen code of the pause screen.</summary>
    public const int PAUSE_SCREEN_STATE = 6;

    protected override void OnEnable() => RewardController.Instance?.ChangeThePanelState(PAUSE_SCREEN_STATE, null);
}
