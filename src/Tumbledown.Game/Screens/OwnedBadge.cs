using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;

namespace Tumbledown.Game.Screens;

/// <summary>
/// The price badge of a shop row, in the picker and in the menu shop alike. An item the player has
/// needs no price: a price on it reads as a second purchase, so the badge says Owned instead and
/// the lock goes with the price.
/// </summary>
public static class OwnedBadge
{
    public const string Affordable = "btn_xanh";
    public const string Short = "btn_xam";
    public const string Owned = "btn_xanh_duong";

    public static void Show(bool owned, GameObject? locker, GameObject? ownedMark, GameObject? priceCoin, UILabel? labelPrice, UISprite? badge)
    {
        locker?.SetActive(!owned);
        ownedMark?.SetActive(owned);
        priceCoin?.SetActive(!owned);
        labelPrice?.GameObject.SetActive(!owned);
        if (owned && badge != null)
            badge.SpriteName = Owned;
    }

    /// <summary>Affordable only when the price is below the balance: a price equal to it is drawn grey.</summary>
    public static string SpriteFor(bool owned, int price, int coin) => owned ? Owned : price < coin ? Affordable : Short;
}
