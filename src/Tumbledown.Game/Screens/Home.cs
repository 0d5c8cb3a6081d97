using Tumbledown.Engine.Core;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens;

/// <summary>The title screen: a tap anywhere starts the menu.</summary>
public sealed class Home : Behaviour
{
    /// <summary>The publisher's screen code of the title screen.</summary>
    public const int TITLE_SCREEN_STATE = 1;

    protected override void Start() => Constant.instance?.changeState(TITLE_SCREEN_STATE);

    public void Play() => SceneManager.LoadScene(LoadUIAsync.MENU_SCENE);
}
