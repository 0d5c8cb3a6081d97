using Tumbledown.Engine.Core;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens;

/// <summary>A panel of the main menu that carries its own content object and the way back to the title.</summary>
public sealed class MenuPanel : Behaviour
{
    public const int FREE_REWARD_SCREEN_STATE = 14;

    public GameObject? obj;

    protected override void Start() => RewardController.Instance?.ChangeThePanelState(FREE_REWARD_SCREEN_STATE, "FreeReward");

    protected override void OnEnable() => obj?.SetActive(true);

    protected override void OnDisable() => obj?.SetActive(false);

    public void Home() => SceneManager.LoadScene(Health.HOME_SCENE);
}
