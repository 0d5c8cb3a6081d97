namespace Tumbledown.Game.Localization;

/// <summary>A screen's set of captions that can be rewritten from a language pack while it is open.</summary>
public interface ICaptionSet
{
    void ChangeLanguage(LangPack? langpack);
}
