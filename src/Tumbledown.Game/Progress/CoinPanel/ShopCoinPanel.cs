using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens.ItemPicker;

namespace Tumbledown.Game.Progress.CoinPanel;

/// <summary>
/// The picker's video-unlock panel: after a video it opens the locks of the rows of its category the
/// player has already pressed, and records the category as opened. It sits under the overlay root
/// "Canvas", where the picker looks for it.
/// </summary>
public sealed class ShopCoinPanel : Behaviour
{
    public const string GridPath = "UI Root/PanelShop/Dialog/Scroll View/Grid";

    /// <summary>Index 1 of a picker row is its lock.</summary>
    public const int LockChild = 1;

    public UIButton? UnlockBtn;
    public UIButton? JINBIBrn;
    public UIButton? closeBtn;
    public GameObject? Me;
    public E_Item item;

    public static ShopCoinPanel? instance => Latest<ShopCoinPanel>.Instance;

    protected override void Awake() => Latest<ShopCoinPanel>.Set(this);

    protected override void OnDestroy() => Latest<ShopCoinPanel>.Release(this);

    protected override void Start()
    {
        if (UnlockBtn != null)
            UnlockBtn.OnClick += UnlockItem;
        if (closeBtn != null)
            closeBtn.OnClick += () => GameObject.SetActive(false);
        if (JINBIBrn != null)
            JINBIBrn.OnClick += PayWithCoins;
    }

    void PayWithCoins()
    {
        // The row's purchase itself: its tap would only bring this panel back.
        ShopItemUI.instance?.pay();
        Me?.SetActive(false);
    }

    /// <summary>The panel among the overlay root's children, or none when the scene has none there.</summary>
    public static ShopCoinPanel? OnCanvas()
    {
        var canvas = GameObject.Find(UIRoot.OverlayName)?.Transform;
        if (canvas == null)
            return null;
        for (int i = 0; i < canvas.ChildCount; i++)
        {
            var panel = canvas.GetChild(i).GameObject.GetComponent<ShopCoinPanel>();
            if (panel != null)
                return panel;
        }
        return null;
    }

    /// <summary>The category a picker kind opens; none for the kinds the picker does not list.</summary>
    public static E_Item? ItemOf(SHOP_TYPE t) => t switch
    {
        SHOP_TYPE.DOLL => E_Item.Role,
        SHOP_TYPE.VEHICLE => E_Item.Car,
        SHOP_TYPE.KIT => E_Item.Item,
        SHOP_TYPE.PROP => E_Item.SelectProps,
        _ => null,
    };

    /// <summary>Offers the unlocks for <paramref name="category"/>: a video for the category, or the row's own coin path.</summary>
    public void Show(E_Item category)
    {
        item = category;
        GameObject.SetActive(true);
        Me?.SetActive(true);
    }

    /// <summary>Stem of the per-item key ("Car" + id).</summary>
    public static string? ItemKeyPrefix(E_Item item) => item switch
    {
        E_Item.Role => "Role",
        E_Item.Car => "Car",
        E_Item.Item => "Item",
        E_Item.SelectProps => "SelectProps",
        _ => null,
    };

    /// <summary>Key recording that the whole category was opened by video.</summary>
    public static string? CategoryKey(E_Item item) => item switch
    {
        E_Item.Role => "Roles",
        E_Item.Car => "Cars",
        E_Item.Item => "Items",
        E_Item.SelectProps => "SelectPropss",
        _ => null,
    };

    /// <summary>Offers a video; when it has been watched the category's pressed rows open.</summary>
    public void UnlockItem()
    {
        var bridge = Constant.instance;
        if (bridge == null)
        {
            Log.Warning("no publisher bridge in the scene; the video unlock is not offered");
            return;
        }
        bridge.openVideo(OpenCategory);
    }

    /// <summary>The completion of the category video.</summary>
    public void OpenCategory()
    {
        // Dolls sit at their own id (doll 0 is always owned); the other lists start with a "none" row.
        (int first, int last, int rowOffset) = item switch
        {
            E_Item.Role => (1, 7, 0),
            E_Item.Car => (0, 9, 1),
            E_Item.Item => (0, 2, 1),
            E_Item.SelectProps => (0, 9, 1),
            _ => (0, -1, 0),
        };
        string? prefix = ItemKeyPrefix(item);
        string? category = CategoryKey(item);
        if (prefix == null || category == null)
        {
            Me?.SetActive(false);
            return;
        }
        var grid = GameObject.Find(GridPath)?.Transform;
        for (int id = first; id <= last; id++)
        {
            if (StoredValue.Int(prefix + id.ToString(CultureInfo.InvariantCulture), 0) == 1)
                HideLock(grid, id + rowOffset);
        }
        StoredSettings.SetInt(category, 1);
        Log.Info(category);
        Me?.SetActive(false);
    }

    /// <summary>Hides the lock of row <paramref name="index"/>; a row the grid lacks is skipped.</summary>
    public static void HideLock(Transform? grid, int index)
    {
        if (grid == null || index < 0 || index >= grid.ChildCount)
            return;
        var row = grid.GetChild(index);
        if (row.ChildCount > LockChild)
            row.GetChild(LockChild).GameObject.SetActive(false);
    }
}
