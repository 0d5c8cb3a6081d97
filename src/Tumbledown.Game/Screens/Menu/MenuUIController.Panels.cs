using Tumbledown.Engine.Core;
using Tumbledown.Game.Screens.Panels;

namespace Tumbledown.Game.Screens.Menu;

// The menu's reward and shop panels. Each button shows the panel the scene wires to it; until a
// panel is wired the button does nothing visible.
public sealed partial class MenuUIController
{
    public GameObject? panelShop;
    public GameObject? panelAchie;
    public GameObject? panelGift;
    public GameObject? panelOnlineBonus;
    public GameObject? panelReplays;

    /// <summary>Raised when a reward or shop panel is asked for, with the panel's name, before it is shown.</summary>
    public event Action<string>? PanelRequested;

    public void ShowShop() => ShowPanel(panelShop, nameof(panelShop));

    public void ShowAchie() => ShowPanel(panelAchie, nameof(panelAchie));

    public void HideAchie() => panelAchie?.SetActive(false);

    public void ShowGift() => ShowPanel(panelGift, nameof(panelGift));

    public void ShowOnlineBonus() => ShowPanel(panelOnlineBonus, nameof(panelOnlineBonus));

    /// <summary>Puts away the reward or shop panel that is open; false when none was.</summary>
    public bool CloseOpenPanel()
    {
        foreach (var panel in (GameObject?[])[panelShop, panelAchie, panelGift, panelOnlineBonus, panelReplays])
        {
            if (panel != null && panel.ActiveSelf)
            {
                // The shop hid the main menu when it opened; its own close brings the menu back.
                var shop = panel.GetComponent<MenuShopUI>();
                if (shop != null)
                    shop.hide();
                else
                    panel.SetActive(false);
                return true;
            }
        }
        return false;
    }

    void ShowPanel(GameObject? panel, string name)
    {
        PanelRequested?.Invoke(name);
        if (panel == null)
        {
            Log.Info($"menu: {name} is not in this scene yet");
            return;
        }
        panel.SetActive(true);
    }
}
