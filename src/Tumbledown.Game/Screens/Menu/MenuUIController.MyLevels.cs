/*
 * Appends the player's own levels, then those of mods, to the level grid under one heading, as the
 * last rows ShowLevels builds before it repositions the grid.
 */
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Editor;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Screens.Menu;

// The player's own levels, after the game's, under a heading of their own.
public sealed partial class MenuUIController
{
    public Template? myLevelsHeaderPrefab;
    public Template? myLevelItemPrefab;
    public List<MyLevelItemUI> lstMyLevelItem = new();

    /// <summary>
    /// Runs after BuildLevelList because LevelItemUI.UnlockUpdate finds locks by child position;
    /// rows placed earlier would shift the game's levels off their flags.
    /// </summary>
    void BuildMyLevels(UIGrid grid)
    {
        if (myLevelsHeaderPrefab == null || myLevelItemPrefab == null)
            return;
        // Without a data folder the list starts empty, so mod levels can still be added.
        var levels = EditorSession.DataFolder is { } data ? CustomLevel.ReadAll(data, EditorPalette.Load(ContentLoader.Current), Log.Warning) : [];
        // A mod's levels list the same way, after the player's.
        if (GameFlowData.instance is { } catalogue)
            levels.AddRange(catalogue.modLevels);
        if (levels.Count == 0)
            return;
        myLevelsHeaderPrefab.Instantiate(grid.Transform).Transform.LocalScale = Vector3.One;
        foreach (var level in levels)
        {
            var entry = myLevelItemPrefab.Instantiate(grid.Transform).GetComponent<MyLevelItemUI>();
            if (entry == null)
            {
                // The template serves every row, so the remaining levels would fail alike.
                Log.Error($"{myLevelItemPrefab.Path} has no MyLevelItemUI on its root");
                return;
            }
            entry.Show(level, this);
            entry.Transform.LocalScale = Vector3.One;
            lstMyLevelItem.Add(entry);
        }
    }
}
