using Tumbledown.Engine.UI;

namespace Tumbledown.Game.Localization;

/// <summary>An overlay text that shows one key of the overlay key table in the current language.</summary>
public sealed class LocalizationText : Engine.Core.Behaviour, ICaptionSet
{
    public string key = " ";

    /// <summary>The text written; the label on the same object when not set.</summary>
    public UILabel? label;

    protected override void Start() => ChangeLanguage(null);

    /// <summary>Follows the overlay's language; a key the table lacks leaves the text as it was.</summary>
    public void ChangeLanguage(LangPack? langpack)
    {
        label ??= GetComponent<UILabel>();
        string? text = LocalizationManager.GetInstance.GetValue(key);
        if (label != null && text != null && label.Text != text)
            label.Text = text;
    }
}
