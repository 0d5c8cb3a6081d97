using Tumbledown.Engine.Core;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens;

/// <summary>
/// The start-up notice scene: every launch passes through it. Channels that show no notice go on to
/// the title at once; the others show it for a few seconds first. It also settles the language.
/// </summary>
public sealed class Health : Behaviour
{
    public const string HEALTH_SCENE = "health";
    public const string HOME_SCENE = "Home";

    /// <summary>Seconds the notice stays up on the channels that show it.</summary>
    public const float NOTICE_TIME = 3f;

    /// <summary>The notice itself.</summary>
    public GameObject? health;

    static readonly string[] ChannelsWithoutNotice = ["none", "overseas", "hwedu"];

    /// <summary>
    /// Sends a launch that did not begin in the notice scene there first; the host installs it
    /// unless a scene was asked for on the command line.
    /// </summary>
    public static void InstallLaunchHook(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Launched += OnLaunched;
    }

    static void OnLaunched()
    {
        if (SceneManager.ActiveScene != HEALTH_SCENE)
            SceneManager.LoadScene(HEALTH_SCENE);
    }

    public static bool ShowsNotice(string? channel) => Array.IndexOf(ChannelsWithoutNotice, channel) < 0;

    protected override void Start()
    {
        string channel = Channel();
        if (ShowsNotice(channel))
        {
            health?.SetActive(true);
            Invoke(DownHealth, NOTICE_TIME);
        }
        else
        {
            health?.SetActive(false);
            DownHealth();
        }
        LanguageChoice.StoreAtStart(channel);
    }

    static string Channel()
    {
        var bridge = Constant.instance;
        return bridge != null ? bridge.getChannel() : Constant.DesktopChannel();
    }

    public void DownHealth() => SceneManager.LoadScene(HOME_SCENE);
}
