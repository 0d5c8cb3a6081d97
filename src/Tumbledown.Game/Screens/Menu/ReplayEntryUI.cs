/*
 * Shows one shelf entry as a row and opens it when tapped. Show receives the level and vehicle
 * names ready made and takes the total, date and best mark from the entry. It also keeps the
 * entry, whose path Watch passes to the current shelf when the button hooked in Awake is clicked.
 */
using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Localization;

namespace Tumbledown.Game.Screens.Menu;

/// <summary>One kept game in the replay list: its level, vehicle, total and date; a tap opens it in the viewer.</summary>
public sealed class ReplayEntryUI : Behaviour
{
    public UILabel? labelLevel;
    public UILabel? labelVehicle;
    public UILabel? labelTotal;
    public UILabel? labelDate;
    public GameObject? bestBadge;

    public ShelfEntry? Entry { get; private set; }

    protected override void Awake()
    {
        var button = GetComponent<UIButton>();
        if (button != null)
            button.OnClick += Watch;
    }

    public void Show(ShelfEntry entry, string level, string vehicle, LangPack pack)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(pack);
        Entry = entry;
        if (labelLevel != null)
            labelLevel.Text = level;
        if (labelVehicle != null)
            labelVehicle.Text = vehicle;
        // Invariant culture here and for the date keeps digits and separators the same whatever
        // the device's locale.
        if (labelTotal != null)
            labelTotal.Text = entry.Score.ToString(CultureInfo.InvariantCulture);
        if (labelDate != null)
            labelDate.Text = entry.When.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        bestBadge?.SetActive(entry.Best);
    }

    public void Watch()
    {
        // A tap before Show has run, or with no current shelf, does nothing.
        if (Entry != null)
            ReplayShelf.OfCurrent?.AskToWatch(Entry.Path);
    }
}
