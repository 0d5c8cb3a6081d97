namespace Tumbledown.Game.Localization;

/// <summary>An overlay picture with a Chinese and an English face; the one of the current language is shown.</summary>
public sealed class LocalizationImage : Engine.Core.Behaviour, ICaptionSet
{
    /// <summary>The language last applied; empty until the first.</summary>
    public string key = "";

    public Engine.Core.GameObject? zh;
    public Engine.Core.GameObject? en;

    protected override void Start() => ChangeLanguage(null);

    public void ChangeLanguage(LangPack? langpack)
    {
        string language = LocalizationManager.GetInstance.language;
        if (language == key)
            return;
        key = language;
        zh?.SetActive(language == LocalizationManager.chinese);
        en?.SetActive(language == LocalizationManager.english);
    }
}
