using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;

namespace Tumbledown.Game.Localization;

/// <summary>A label that carries its own Chinese and English text.</summary>
public sealed class UILabelChange : Engine.Core.Behaviour, ICaptionSet
{
    /// <summary>A Chinese text the Chinese overlay leaves blank: the video unlock it names is offered by a button of its own there.</summary>
    public const string BlankedUnderChinese = "观看免费视频解锁关卡";

    public string textZhName = "";
    public string textEnName = "";

    /// <summary>The label written; the one on the same object when not set.</summary>
    public UILabel? text;

    protected override void Start() => ChangeLanguage(null);

    public void ChangeLanguage(LangPack? langpack)
    {
        text ??= GetComponent<UILabel>();
        if (text != null)
            text.Text = TextFor(StoredSettings.GetString(LanguageChoice.LangKey, ""));
    }

    public string TextFor(string lang)
    {
        if (lang != LanguageChoice.Chinese)
            return textEnName;
        return textZhName == BlankedUnderChinese ? " " : textZhName;
    }
}
