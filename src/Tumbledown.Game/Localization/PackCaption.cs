using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Localization;

/// <summary>A fixed caption of a panel, written from the selected language pack whenever the panel shows.</summary>
public sealed class PackCaption : Behaviour
{
    public string key = "";

    protected override void OnEnable()
    {
        var label = GetComponent<UILabel>();
        var pack = GameFlowData.instance?.selectedLangpack;
        if (label != null && pack != null && pack.Has(key))
            label.Text = pack[key];
    }
}
