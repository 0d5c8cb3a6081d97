/*
 * Builds the replay list from the current shelf. Open activates the panel and runs Fill, which
 * removes the previous rows, reads each listed file for its vehicle and instantiates one row per
 * readable replay. The rows made are kept in entries so that the next Fill can destroy them. Close
 * only hides the panel, so its rows stay until it is opened again.
 */
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Localization;

namespace Tumbledown.Game.Screens.Menu;

/// <summary>
/// The games kept on the replay shelf, newest first, each level's best marked: level, vehicle,
/// total and date. A tap opens the game in the viewer; the list is read again at every opening.
/// </summary>
public sealed class PanelReplays : Behaviour
{
    public UIGrid? grid;
    public UIScrollView? scrollView;
    public Template? entryPrefab;

    /// <summary>Shown instead of the list while the shelf is empty.</summary>
    public GameObject? emptyNote;

    readonly List<ReplayEntryUI> entries = new();

    public IReadOnlyList<ReplayEntryUI> Entries => entries;

    public void Open()
    {
        GameObject.SetActive(true);
        Fill();
    }

    public void Close() => GameObject.SetActive(false);

    void Fill()
    {
        foreach (var entry in entries)
            Destroy(entry.GameObject);
        entries.Clear();
        var shelf = ReplayShelf.OfCurrent;
        var listing = shelf?.Listing() ?? [];
        // Decided by the shelf's listing before any file is read, and ahead of the grid check, so
        // the note works without a grid or template. A missing shelf counts as an empty one.
        emptyNote?.SetActive(listing.Count == 0);
        if (grid == null || entryPrefab == null)
            return;
        var pack = GameFlowData.instance?.selectedLangpack ?? LangPack.Empty;
        foreach (var kept in listing)
        {
            // An unreadable file costs only its own row: the problem is logged and the loop goes
            // on.
            var replay = ReplayFile.TryRead(kept.Path, out string problem);
            if (replay == null)
            {
                Log.Warning(problem);
                continue;
            }
            var entry = entryPrefab.Instantiate(grid.Transform).GetComponent<ReplayEntryUI>();
            if (entry == null)
            {
                Log.Error($"{entryPrefab.Path} has no ReplayEntryUI on its root");
                return;
            }
            entry.Transform.LocalScale = Vector3.One;
            entry.Show(kept, LevelName(kept.Level), VehicleName(replay.Setup.Vehicle, pack), pack);
            entries.Add(entry);
        }
        // Layout waits until the last row is in, and the scroll position is reset after it.
        grid.Reposition();
        scrollView?.ResetPosition();
    }

    static string LevelName(int id)
    {
        // A level the catalogue does not know is shown by its number, so id 42 reads "42".
        var level = GameFlowData.instance?.FindLevel(id);
        if (level == null)
            return id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return LanguageChoice.IsChinese ? level.levelZhName : level.levelName;
    }

    static string VehicleName(int id, LangPack pack)
    {
        // A negative id means the game was played without a vehicle; 0 and up are looked up in the
        // vehicle pool.
        if (id < 0)
            return pack["replayonfoot"];
        var catalogue = GameFlowData.instance;
        var vehicle = catalogue != null ? GameController.getPrefab(catalogue.vehiclePoolPrefab, id) : null;
        return ItemChangeNameManager.ItemName(E_ChangeName.selectVehicles, id, vehicle?.itemName ?? "");
    }
}
