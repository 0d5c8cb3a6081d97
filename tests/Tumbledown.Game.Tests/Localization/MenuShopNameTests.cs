/*
 * Opens the real menu with a stored language, shows the vehicle tab of the shop and compares row
 * captions with `ItemChangeNameManager`. The language is seeded before the menu opens, so the rows
 * are built with it in place.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Screens.Panels;
using Tumbledown.Game.Tests.Menu;

namespace Tumbledown.Game.Tests.Localization;

/// <summary>The menu shop names its items in the player's language, as the in-game picker does.</summary>
public sealed class MenuShopNameTests
{
    [Theory]
    [InlineData("zh", true)]
    [InlineData("en", false)]
    public void EveryShopRowIsNamedInTheStoredLanguage(string lang, bool chinese)
    {
        var game = new GameScenes(seed: () =>
        {
            StoredSettings.SetString(LanguageChoice.LangKey, lang);
            StoredSettings.SetInt(LanguageChoice.ChosenKey, 1);
        });
        game.OpenMenu();
        var shop = EngineObject.FindObjectOfType<MenuShopUI>(includeInactive: true)!;
        shop.GameObject.SetActive(true);
        shop.ShowShopVehicle();
        game.Host.Step();

        var rows = EngineObject.FindObjectsOfType<ShopItemMenu>();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            // Names are numbered one above the row ids, so row 0 takes name 1. An id without a
            // name gives null and is not compared.
            string? expected = ItemChangeNameManager.NameAt(E_ChangeName.selectVehicles, row.id + 1, chinese);
            if (expected != null)
                Assert.Equal(expected, row.labelName!.Text);
        }
        // One literal name proves that Chinese really reached the rows, independently of the
        // lookup used above.
        if (chinese)
            Assert.Contains(rows, r => r.labelName!.Text == "自行车");
    }
}
