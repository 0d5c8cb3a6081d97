using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Tests.Publisher;

public sealed class OverlayTests
{
    readonly HeadlessHost host = new();

    [Theory]
    //             channel     reward  moregame privacy support exit  age    lang   logoff
    [InlineData("overseas", false, false, false, false, true, false, false, false)]
    [InlineData("hwedu", false, false, true, true, true, false, false, false)]
    [InlineData("oppo", false, true, true, true, true, true, false, false)]
    [InlineData("hw", false, false, true, false, true, true, true, false)]
    [InlineData("hwiaa", false, false, true, false, true, true, false, true)]
    [InlineData("none", false, false, false, false, true, true, false, false)]
    public void TheChannelDecidesWhichButtonsShow(string channel, bool reward, bool more, bool privacy, bool support, bool exit, bool age, bool lang, bool logoff)
    {
        host.Runtime.Bridge = DesktopPublisher.Create(channel);
        new GameObject("Bridge").AddComponent<Constant>().isTest = false;
        var buttons = new Dictionary<BTN, GameObject>();
        foreach (var kind in Enum.GetValues<BTN>())
        {
            var go = new GameObject(kind.ToString());
            go.AddComponent<UIButton>();
            go.AddComponent<ButtonMgr>().name = kind;
            buttons[kind] = go;
        }
        host.Step();

        bool[] expected = [reward, more, privacy, support, exit, age, lang, logoff];
        BTN[] order = [BTN.REWARD, BTN.MOREGAME, BTN.YINSI, BTN.KEFU, BTN.EXIT, BTN.AGE, BTN.LANG, BTN.LOGOFF];
        Assert.Equal(expected, order.Select(b => buttons[b].ActiveSelf));
    }

    [Theory]
    [InlineData(18, false, true, "")]
    [InlineData(12, true, false, "age12")]
    public void TheAgeBadgeShowsItsTextFromEighteenAndAPictureBelow(int age, bool picture, bool text, string sprite)
    {
        var badge = new GameObject("Age");
        var mgr = badge.AddComponent<ButtonMgr>();
        mgr.name = BTN.AGE;
        var img = new GameObject("img");
        img.Transform.SetParent(badge.Transform);
        var face = img.AddComponent<UISprite>();
        var words = new GameObject("Text");
        words.Transform.SetParent(badge.Transform);

        mgr.ShowAge(age);

        Assert.Equal(picture, img.ActiveSelf);
        Assert.Equal(text, words.ActiveSelf);
        if (picture)
            Assert.Equal(sprite, face.SpriteName);
    }

    [Fact]
    public void TheLanguageButtonSwitchesBackAndForth()
    {
        StoredSettings.SetString("lang", "zh");
        var mgr = new GameObject("Lang").AddComponent<ButtonMgr>();

        mgr.changeLang();
        Assert.Equal("en", StoredSettings.GetString("lang"));
        Assert.Equal("en", LocalizationManager.GetInstance.language);
        mgr.changeLang();
        Assert.Equal("zh", StoredSettings.GetString("lang"));
        Assert.Equal("zh", LocalizationManager.GetInstance.language);
    }

    [Theory]
    [InlineData(1, 1f, true)]
    [InlineData(0, 0f, false)]
    [InlineData(2, 0.5f, null)]
    public void TheMusicSwitchFollowsTheStoredValue(int music, float volume, bool? on)
    {
        AudioListener.Volume = 0.5f;
        var switcher = new GameObject("Music").AddComponent<MusicManager>();
        switcher.music_on = new GameObject("On");
        switcher.music_off = new GameObject("Off");
        switcher.music_off.SetActive(false);
        switcher.setMusic(music);

        host.Step();

        Assert.Equal(volume, AudioListener.Volume);
        Assert.Equal(on ?? true, switcher.music_on.ActiveSelf);
        Assert.Equal(on.HasValue ? !on.Value : false, switcher.music_off.ActiveSelf);
    }

    [Fact]
    public void AMissingMusicValueStartsOn()
    {
        new GameObject("Music").AddComponent<MusicManager>();
        Assert.Equal(1, StoredSettings.GetInt(MusicManager.MusicKey, -1));
    }

    [Fact]
    public void LogOffClearsEverythingAndStartsOverInChinese()
    {
        StoredSettings.SetInt("Coin", 900);
        StoredSettings.SetString("lang", "en");
        var mgr = new GameObject("LogOff").AddComponent<ButtonMgr>();

        mgr.LOGOFF();

        Assert.False(StoredSettings.HasKey("Coin"));
        Assert.Equal("zh", StoredSettings.GetString("lang"));
        Assert.Equal("zh", LocalizationManager.GetInstance.language);
    }
}
