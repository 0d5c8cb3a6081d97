using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Localization;

/// <summary>
/// A label that shows one key of the selected language pack, for screens whose captions no caption
/// set of their own covers (templates used in several scenes, the desktop's extra buttons). The same
/// key is read in every language.
/// </summary>
public sealed class PackText : Engine.Core.Behaviour, ICaptionSet
{
    public string key = "";

    /// <summary>The label written; the one on the same object when not set.</summary>
    public UILabel? label;

    protected override void Start() => ChangeLanguage(GameFlowData.instance?.selectedLangpack);

    public void ChangeLanguage(LangPack? langpack)
    {
        label ??= GetComponent<UILabel>();
        if (label != null)
            label.Text = (langpack ?? LangPack.Empty)[key];
    }
}
