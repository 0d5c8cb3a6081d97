using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens.ItemPicker;

/// <summary>The tips overlay: while it is up the game stands still, and the publisher hears of it.</summary>
public sealed class TipsPanel : Behaviour
{
    /// <summary>Screen state reported when the overlay shows.</summary>
    public const int SCREEN_STATE = 13;

    /// <summary>The line the overlay shows; the desktop has no platform toast, so the tip is read here.</summary>
    public UILabel? lbTip;

    public void SetText(string text)
    {
        if (lbTip != null)
            lbTip.Text = text;
    }

    protected override void OnEnable()
    {
        Time.TimeScale = 0f;
        Constant.instance?.changeState(SCREEN_STATE);
    }
}
