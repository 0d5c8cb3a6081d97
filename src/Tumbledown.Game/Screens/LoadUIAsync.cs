using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;

namespace Tumbledown.Game.Screens;

/// <summary>
/// Moves between the menu and a level. The first loader lives for the whole run; a copy in a scene
/// loaded again removes itself, so <see cref="instance"/> always stays the first one.
/// </summary>
public sealed class LoadUIAsync : Behaviour
{
    public const string MENU_SCENE = "menu";
    public const string GAMEPLAY_SCENE = "gameplay";

    /// <summary>Game seconds the menu stays up, behind its loading overlays, after a level was chosen.</summary>
    public const float GAMEPLAY_DELAY = 3f;

    /// <summary>The loader's own overlay pieces; the moves between scenes leave them as they are.</summary>
    public UISprite? sprProg;
    public GameObject? mask;

    public static LoadUIAsync? instance => Single<LoadUIAsync>.Instance;

    protected override void Awake()
    {
        if (Single<LoadUIAsync>.Claim(this))
            DontDestroyOnLoad(this);
    }

    protected override void OnDestroy() => Single<LoadUIAsync>.Release(this);

    public void LoadMenu() => SceneManager.LoadScene(MENU_SCENE);

    /// <summary>Loads the gameplay scene after the delay; asking again while one is pending restarts the wait.</summary>
    public void LoadGameplay()
    {
        CancelInvoke(Load);
        Invoke(Load, GAMEPLAY_DELAY);
    }

    public void Load() => SceneManager.LoadScene(GAMEPLAY_SCENE);
}
