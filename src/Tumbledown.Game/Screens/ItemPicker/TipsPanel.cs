using Tumbledown.Engine.Core;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens.ItemPicker;

/// <summary>The tips overlay: while it is up the game stands still, and the publisher hears of it.</summary>
public sealed class TipsPanel : Behaviour
{
    /// <summary>Screen state reported when the overlay shows.</summary>
    public const int SCREEN_STATE = 13;

    protected override void OnEnable()
    {
        Time.TimeScale = 0f;
        Constant.instance?.changeState(SCREEN_STATE);
    }
}
