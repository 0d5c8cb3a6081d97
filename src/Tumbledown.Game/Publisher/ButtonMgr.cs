using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Screens;

namespace Tumbledown.Game.Publisher;

/// <summary>
/// One button of the publisher's overlay. It decides once, as it starts, whether the channel the
/// game runs in has it, and wires its click to the publisher's service.
/// </summary>
public sealed class ButtonMgr : Behaviour
{
    /// <summary>The age badge's picture for an age, a sprite name followed by the age in decimal.</summary>
    public const string AgePicturePrefix = "age";

    public UIButton? btn;

    public BTN name;

    protected override void Awake() => btn ??= GetComponent<UIButton>();

    protected override void Start()
    {
        var bridge = Constant.instance;
        string channel = bridge?.getChannel() ?? Constant.DesktopChannel();
        bool reward = bridge != null && bridge.getReward();
        if (btn != null)
            btn.OnClick += Click;
        bool shown = IsShown(name, channel, reward);
        GameObject.SetActive(shown);
        // The overlay's column closes up around the buttons this channel does not have.
        var column = Transform.Parent?.GameObject.GetComponent<UIGrid>();
        if (column != null)
            column.RepositionNow = true;
        if (shown && name == BTN.AGE)
            ShowAge(bridge?.getAge() ?? Publisher.DesktopPublisher.AgeRating);
    }

    /// <summary>Whether the overlay of <paramref name="channel"/> has the button.</summary>
    public static bool IsShown(BTN button, string channel, bool videoAvailable) => button switch
    {
        BTN.REWARD => videoAvailable,
        BTN.MOREGAME => channel == "oppo",
        BTN.YINSI => channel is not ("none" or "overseas"),
        BTN.KEFU => channel is "oppo" or "vivo" or "hwedu",
        BTN.EXIT => true,
        BTN.AGE => channel is not ("overseas" or "hwedu"),
        BTN.LANG => channel == "hw",
        BTN.LOGOFF => channel == "hwiaa",
        _ => false,
    };

    void Click()
    {
        switch (name)
        {
            case BTN.REWARD:
                clickReward();
                break;
            case BTN.MOREGAME:
                more();
                break;
            case BTN.YINSI:
                clickYS();
                break;
            case BTN.EXIT:
                exit();
                break;
            case BTN.LANG:
                changeLang();
                break;
            case BTN.LOGOFF:
                LOGOFF();
                break;
        }
    }

    /// <summary>Over 17 the badge shows its text; younger ages show the picture of that age.</summary>
    public void ShowAge(int age)
    {
        var img = Transform.Find("img")?.GameObject;
        var text = Transform.Find("Text")?.GameObject;
        if (age > 17)
        {
            img?.SetActive(false);
            return;
        }
        text?.SetActive(false);
        var sprite = img?.GetComponent<UISprite>();
        if (sprite != null)
            sprite.SpriteName = AgePicturePrefix + age.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The publisher's exit flow. Off the phone there is none, so the desktop asks its own quit
    /// question where the screen has one; a button that did nothing would look broken.
    /// </summary>
    public void exit()
    {
        var bridge = Constant.instance;
        if (bridge == null)
            return;
        if (!bridge.isTest && !Runtime.Current.Bridge.IsAndroid)
        {
            var prompt = FindObjectOfType<QuitPrompt>();
            if (prompt != null)
                prompt.Ask();
            return;
        }
        bridge.exit();
    }

    public void clickYS() => Constant.instance?.clickYS();

    public void more() => Constant.instance?.moreGame();

    /// <summary>The language switch: from "zh" to "en", from anything else to "zh", every live label at once.</summary>
    public void changeLang() => LanguageChoice.Choose(LanguageChoice.Other(StoredSettings.GetString(LanguageChoice.LangKey, "")));

    /// <summary>Clears every stored setting, starts over in Chinese and reloads the screen.</summary>
    public void LOGOFF()
    {
        StoredSettings.DeleteAll();
        StoredSettings.SetString(LanguageChoice.LangKey, LanguageChoice.Chinese);
        LocalizationManager.GetInstance.setLang(LanguageChoice.Chinese);
        SceneManager.LoadScene(SceneManager.ActiveScene);
    }

    /// <summary>A video whose completion grants nothing: the button only offers watching one.</summary>
    public void clickReward() => Constant.instance?.openVideo(() => { });
}
