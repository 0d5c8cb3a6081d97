/*
 * Checks how levels from the player's own folder appear in the menu's level list, and that
 * starting one carries its key into the game. Files are written to a temporary folder,
 * EditorSession.DataFolder is pointed at it, and the list is then opened and its grid compared
 * with the built-in levels. The folder setting is static, so it has to be set before the menu
 * opens and cleared afterwards.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Editor;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Screens;
using Tumbledown.Game.Screens.Menu;
using Tumbledown.Game.Tests.Editor;

namespace Tumbledown.Game.Tests.Menu;

public sealed class MyLevelsListTests
{
    /// <summary>
    /// The player's levels follow the game's under their heading, each with a picture and its own best;
    /// a file that is no playable level stays out, and a tap starts the level with its key.
    /// </summary>
    [Fact]
    public void ThePlayersLevelsHaveASectionOfTheirOwn()
    {
        string data = Directory.CreateTempSubdirectory("tumbledown-mylevels-").FullName;
        try
        {
            var folder = new LevelFolder(data);
            string text = LevelDocument.Write(EditorFixtures.Playable(), "Saw Run");
            Assert.True(folder.Save("Saw Run", text, out _));
            // Saving succeeds even for broken JSON and for a level without ground, so it is the
            // list that has to leave these two out.
            Assert.True(folder.Save("Broken", "{\"name\": ", out _));
            var noGround = EditorFixtures.Playable();
            noGround.Ground.Clear();
            Assert.True(folder.Save("No ground", LevelDocument.Write(noGround, "No ground"), out _));
            var game = new GameScenes();
            EditorSession.DataFolder = data;
            // The key is made from the name and the exact text saved, so both calls must be given
            // the same string for the best score to be found.
            string key = CustomLevelKey.Of("Saw Run", text);
            CustomLevelBests.Set(key, 4321);
            var menu = game.OpenMenu();

            menu.ShowLevels();

            int builtIn = menu.lstLevelItem.Count;
            var grid = menu.levelGrid!.Transform;
            // The two extra children are the heading and the one playable level, in that order
            // after the built-in ones.
            Assert.Equal(builtIn + 2, grid.ChildCount);
            Assert.Equal("MyLevelsHeader", grid.GetChild(builtIn).GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal));
            var entry = Assert.Single(menu.lstMyLevelItem);
            Assert.Same(entry.Transform, grid.GetChild(builtIn + 1));
            Assert.Equal("Saw Run", entry.labelName!.Text);
            Assert.EndsWith(": 4321", entry.labelBest!.Text);
            var picture = SpriteCatalog.Current.Get(entry.picture!.SpriteName);
            Assert.NotNull(picture);
            Assert.NotNull(SpriteCatalog.Current.Runtime(picture.Id));

            entry.Play();

            Assert.True(menu.LoadingPanel!.ActiveSelf);
            Assert.Equal(key, GameFlowData.instance!.levelPrefab!.bestKey);
            Assert.True(game.RunUntilScene(LoadUIAsync.GAMEPLAY_SCENE, 4));
            game.Host.Step();
            Assert.Equal(key, GameController.instance!.currentLevel!.bestKey);
        }
        finally
        {
            // The static setting would otherwise outlive this test and point later ones at a
            // deleted folder.
            EditorSession.DataFolder = null;
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void WithoutLevelsOfItsOwnTheListHasNoHeading()
    {
        var game = new GameScenes();
        var menu = game.OpenMenu();

        menu.ShowLevels();

        Assert.Empty(menu.lstMyLevelItem);
        // Equal counts mean that the grid holds neither a heading nor extra rows.
        Assert.Equal(menu.lstLevelItem.Count, menu.levelGrid!.Transform.ChildCount);
    }
}
