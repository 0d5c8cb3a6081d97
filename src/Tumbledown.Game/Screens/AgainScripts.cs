using Tumbledown.Engine.Core;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens;

/// <summary>Shows its picture with its object and tells the publisher the end-of-game screen is up.</summary>
public sealed class AgainScripts : Behaviour
{
    /// <summary>The publisher's screen code of the end-of-game screen.</summary>
    public const int AGAIN_SCREEN_STATE = 5;

    public GameObject? againImg;

    protected override void OnEnable()
    {
        againImg?.SetActive(true);
        RewardController.Instance?.ChangeThePanelState(AGAIN_SCREEN_STATE, null);
    }

    protected override void OnDisable() => againImg?.SetActive(false);
}
