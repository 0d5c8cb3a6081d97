using Tumbledown.Engine.Core;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens.Menu;

/// <summary>Tells the publisher the daily reward screen is up, each time its panel is shown.</summary>
public sealed class PanelGift : Behaviour
{
    public const int GIFT_SCREEN_STATE = 7;

    protected override void OnEnable() => RewardController.Instance?.ChangeThePanelState(GIFT_SCREEN_STATE, null);
}
