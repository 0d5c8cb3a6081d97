using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Localization;

/// <summary>
/// The captions of the title and menu screens. Under "zh" every caption is read from its Chinese
/// key, in every other language from the plain key; a label the scene lacks is skipped.
/// </summary>
public sealed class MenuMultilang : Engine.Core.Behaviour, ICaptionSet
{
    public UILabel? lbtap;
    public UILabel? lbshopcoin;
    public UILabel? lbtitledaily;
    public UILabel? lbtitleachie;
    public UILabel? lbearnedachie;
    public UILabel? lbtitleselectmap;
    public UILabel? lbchar;
    public UILabel? lbveh;

    /// <summary>Receives the prop caption (and <see cref="lbprop"/> the kit caption).</summary>
    public UILabel? lbkit;
    public UILabel? lbprop;

    /// <summary>Writes the captions as the scene starts: for screens without a controller of their own to do it.</summary>
    public bool applyOnStart;

    /// <summary>The desktop's own menu buttons, which the menu captions above do not cover.</summary>
    public UILabel? lbplay;
    public UILabel? lbhome;
    public UILabel? lbback;
    public UILabel? lblanguage;
    public UILabel? lbonline;
    public UILabel? lbloading;
    public UILabel? lbloading2;
    public UILabel? lbquit;
    public UILabel? lbyes;
    public UILabel? lbno;
    public UILabel? lbgametitle;
    public UILabel? lbnotice;

    // Per label: the plain key and the key read under "zh".
    static readonly (string Key, string ZhKey)[] Keys =
    [
        ("taptostart", "点击开始"),
        ("shopcoin", "购物币"),
        ("dailyloginreward", "每日登录奖励"),
        ("achievements", "成绩"),
        ("achievementsearned", "取得的成就"),
        ("selectlevel", "选择关卡"),
        ("doll", "玩偶"),
        ("vehicle", "交通工具"),
        ("prop", "道具"),
        ("kit", "箱子"),
    ];

    static readonly string[] DesktopKeys =
        ["play", "home", "back", "language", "onlinebonus", "loading", "quitquestion", "yes", "no", "gametitle", "healthnotice"];

    protected override void Start()
    {
        if (applyOnStart)
            ChangeLanguage(GameFlowData.instance?.selectedLangpack);
    }

    public static int CaptionCount => Keys.Length;

    /// <summary>Every key the menus read in a language other than Chinese.</summary>
    public static IEnumerable<string> PlainKeys()
    {
        foreach (var (key, _) in Keys)
            yield return key;
        foreach (string key in DesktopKeys)
            yield return key;
    }

    public static string KeyOf(int caption, bool chinese) => chinese ? Keys[caption].ZhKey : Keys[caption].Key;

    public void ChangeLanguage(LangPack? langpack)
    {
        var pack = langpack ?? LangPack.Empty;
        bool chinese = LanguageChoice.IsChinese;
        UILabel?[] labels = [lbtap, lbshopcoin, lbtitledaily, lbtitleachie, lbearnedachie, lbtitleselectmap, lbchar, lbveh, lbkit, lbprop];
        for (int i = 0; i < labels.Length; i++)
            Set(labels[i], pack[KeyOf(i, chinese)]);
        Set(lbplay, pack["play"]);
        Set(lbhome, pack["home"]);
        Set(lbback, pack["back"]);
        Set(lblanguage, pack["language"]);
        Set(lbonline, pack["onlinebonus"]);
        Set(lbloading, pack["loading"]);
        Set(lbloading2, pack["loading"]);
        Set(lbquit, pack["quitquestion"]);
        Set(lbyes, pack["yes"]);
        Set(lbno, pack["no"]);
        Set(lbgametitle, pack["gametitle"]);
        Set(lbnotice, pack["healthnotice"]);
    }

    static void Set(UILabel? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
