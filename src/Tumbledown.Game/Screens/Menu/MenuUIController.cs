using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens.Menu;

/// <summary>
/// The main menu: the title panel, the level list, the sound and slow-motion switches, the language
/// and the way into a level. The menu is rebuilt on every visit, so everything it shows comes from
/// the stored data and the catalogue.
/// </summary>
public sealed partial class MenuUIController : Behaviour
{
    public const string SoundOnSprite = "btn_tieng_bat";
    public const string SoundOffSprite = "btn_tieng_tat";
    public const string SlowOnSprite = "btn_oc_sen";

    /// <summary>Slow motion off as the menu opens...</summary>
    public const string SlowOffAtOpenSprite = "ocsen";

    /// <summary>...and after the switch was pressed.</summary>
    public const string SlowOffSprite = "btn_oc_sen_tat";

    public const int MENU_SCREEN_STATE = 3;

    /// <summary>The title panel.</summary>
    public GameObject? obj;
    public GameFlowData? gameFlowData;
    public PlayerPersistentData? playerPersistentData;
    public GameObject? menuPanel;
    public AudioSource? bgMusic;
    public MenuMultilang? menuLang;
    public UISprite? sprSound;
    public UISprite? sprSlow;

    protected override void Awake()
    {
        gameFlowData = GameFlowData.instance;
        playerPersistentData = PlayerPersistentData.instance;
        bool sound = playerPersistentData?.Sound ?? true;
        PlayMusic(sound);
        SetSprite(sprSound, sound ? SoundOnSprite : SoundOffSprite);
        SetSprite(sprSlow, playerPersistentData?.Slow ?? true ? SlowOnSprite : SlowOffAtOpenSprite);
    }

    protected override void Start()
    {
        menuLang?.ChangeLanguage(gameFlowData?.selectedLangpack);
        if (gameFlowData != null && gameFlowData.loadLevelsList)
            ShowLevels();
        else
            ShowPanel();
    }

    public void ShowPanel()
    {
        obj?.SetActive(true);
        RewardController.Instance?.ChangeThePanelState(MENU_SCREEN_STATE, null);
    }

    public void Sound()
    {
        var data = playerPersistentData;
        if (data == null)
            return;
        data.Sound = !data.Sound;
        SetSprite(sprSound, data.Sound ? SoundOnSprite : SoundOffSprite);
        PlayMusic(data.Sound);
    }

    public void Slow()
    {
        var data = playerPersistentData;
        if (data == null)
            return;
        data.Slow = !data.Slow;
        SetSprite(sprSlow, data.Slow ? SlowOnSprite : SlowOffSprite);
    }

    /// <summary>Owns the first three levels and the first vehicle, each recorded once.</summary>
    public void FreeUnlock()
    {
        var data = playerPersistentData;
        if (data == null)
            return;
        foreach (var (item, id) in FreeItems)
        {
            if (!data.hasShopItem(item, id))
                data.unlockItem(item);
        }
    }

    static readonly (string Item, int Id)[] FreeItems = [("LEVEL0", 0), ("LEVEL1", 1), ("LEVEL2", 2), ("VEHICLE0", 0)];

    /// <summary>The language switch: English and 中文 in turn, kept for the next start too.</summary>
    public void ToggleLanguage() => LanguageChoice.Choose(LanguageChoice.Other(Engine.Storage.StoredSettings.GetString(LanguageChoice.LangKey, "")));

    public void Share()
    {
    }

    public void WatchAdsFreeCoin()
    {
    }

    public void HideConfirmUnlock()
    {
    }

    void PlayMusic(bool on)
    {
        if (bgMusic == null)
            return;
        if (on)
        {
            if (!bgMusic.IsPlaying)
                bgMusic.Play();
        }
        else
        {
            bgMusic.Stop();
        }
    }

    static void SetSprite(UISprite? sprite, string name)
    {
        if (sprite != null)
            sprite.SpriteName = name;
    }
}
