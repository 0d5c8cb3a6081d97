using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Screens.ItemPicker;

namespace Tumbledown.Game.Localization;

/// <summary>
/// Renames the rows of the open in-game item picker from its tables, in the stored language, so the
/// names follow a language switch at once. Position 0 of vehicles, kits and props is the "none" row.
/// </summary>
public sealed class ItemChangeNameManager : Behaviour
{
    public const string PickerGridPath = "UI Root/PanelShop/Dialog/Scroll View/Grid";

    /// <summary>Index 2 of a picker row is the object that holds its name label.</summary>
    public const int NameLabelChild = 2;

    /// <summary>The kind the item picker lists; the game sets it before it opens the picker.</summary>
    public E_ChangeName changeName;

    /// <summary>Not used by the renaming.</summary>
    public GameObject? coinNo;

    // Per kind, per position: the Chinese name and the other-language name; a null English name
    // keeps the catalogue name the picker wrote.
    static readonly (string Zh, string? En)[] Dolls =
    [
        ("默认角色", "Default Doll"),
        ("运动角色", "Sport Doll"),
        ("机器人", "Robo Doll"),
        ("胖角色", "Fat Doll"),
        ("摩托车手", "Biker"),
        ("海盗", "Pirate Man"),
        ("嘻哈", "Hiphop"),
        ("法特先生", "Mr Fat"),
    ];

    static readonly (string Zh, string? En)[] Vehicles =
    [
        ("无道具", "No Item"),
        ("自行车", "Bicycle"),
        ("弹力球", "Bouncy Ball"),
        ("运动自行车", "Sport Bike"),
        ("烟花", "FireWorks"),
        ("老爷车", "Old Car"),
        ("UFO", "UFO"),
        ("摩托车", "MotorBike"),
        ("大炮", null),
        ("时尚汽车", null),
        // The catalogue has grown past the first ten vehicles; without a row these showed English under "zh".
        ("装甲车", null),
        ("校车", null),
    ];

    static readonly (string Zh, string? En)[] Kits =
    [
        ("无道具", "No Item"),
        ("C4", "C4"),
        ("竹蜻蜓", "Pin Wheel"),
        ("火箭", "Missile"),
    ];

    static readonly (string Zh, string? En)[] Props =
    [
        ("无道具", "No Item"),
        ("斜坡", "Ramp"),
        ("砖墙", "Brick Wall"),
        ("拳套", "Boxing"),
        ("炸药桶", "TNT"),
        ("水蒸气", "Steam"),
        ("齿轮", "Saw"),
        ("x3 炸药桶", "3 TNT"),
        ("十字弩", "Arrow Turret"),
        ("弓弩", "Blade Turret"),
    ];

    // The grid found once; looking the path up every step would allocate its pieces each time.
    GameObject? grid;

    public static ItemChangeNameManager? Instance => Single<ItemChangeNameManager>.Instance;

    protected override void Awake() => Single<ItemChangeNameManager>.Claim(this);

    protected override void OnDestroy() => Single<ItemChangeNameManager>.Release(this);

    /// <summary>The name a row at <paramref name="position"/> gets, or null when the table leaves it as it is.</summary>
    public static string? NameAt(E_ChangeName kind, int position, bool chinese)
    {
        var table = TableOf(kind);
        if (table == null || position < 0 || position >= table.Length)
            return null;
        return chinese ? table[position].Zh : table[position].En;
    }

    /// <summary>
    /// The name of catalogue item <paramref name="id"/> in the stored language, for lists outside the
    /// picker (the menu shop): the table's name at the item's position, else the catalogue's.
    /// </summary>
    public static string ItemName(E_ChangeName kind, int id, string catalogueName)
    {
        int position = kind == E_ChangeName.selectDolls ? id : id + 1;
        return NameAt(kind, position, LanguageChoice.IsChinese) ?? catalogueName;
    }

    public static int TableLength(E_ChangeName kind) => TableOf(kind)?.Length ?? 0;

    static (string Zh, string? En)[]? TableOf(E_ChangeName kind) => kind switch
    {
        E_ChangeName.selectDolls => Dolls,
        E_ChangeName.selectVehicles => Vehicles,
        E_ChangeName.selectKits => Kits,
        E_ChangeName.selectProps => Props,
        _ => null,
    };

    protected override void FixedUpdate() => RenameRows();

    /// <summary>
    /// The table position of a row: where the item would stand in the full catalogue (dolls at their
    /// id, the other kinds one further, behind "none"). Counting rows instead would name the wrong
    /// items as soon as the catalogue leaves an id out; a row that is no picker entry keeps its place.
    /// </summary>
    int TablePosition(Transform row, int index)
    {
        var entry = row.GameObject.GetComponent<ShopItemUI>();
        if (entry == null)
            return index;
        return changeName == E_ChangeName.selectDolls ? entry.id : entry.id + 1;
    }

    /// <summary>Writes the table's names onto the rows of the open picker.</summary>
    public void RenameRows()
    {
        var table = TableOf(changeName);
        if (table == null)
            return;
        if (grid == null)
            grid = GameObject.Find(PickerGridPath);
        if (grid == null || !grid.ActiveInHierarchy)
            return;
        bool chinese = StoredSettings.GetString("lang", "") == "zh";
        var rows = grid.Transform;
        for (int i = 0; i < rows.ChildCount; i++)
        {
            var row = rows.GetChild(i);
            if (row.ChildCount <= NameLabelChild)
                continue;
            int at = TablePosition(row, i);
            if (at < 0 || at >= table.Length)
                continue;
            string? name = chinese ? table[at].Zh : table[at].En;
            var label = row.GetChild(NameLabelChild).GameObject.GetComponent<UILabel>();
            if (name != null && label != null)
                label.Text = name;
        }
    }
}
