using Tumbledown.Engine.Content;
using Tumbledown.Game.Editor;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress.CoinPanel;
using Tumbledown.Game.Tests.Menu;

namespace Tumbledown.Game.Tests.Editor;

public sealed class EditorSceneTests
{
    /// <summary>The coin panel that stays on from the menu would cover the editor's tools: it is away while the editor is open, back after.</summary>
    [Fact]
    public void TheCoinPanelIsAwayWhileTheEditorIsOpen()
    {
        var game = new GameScenes();
        EditorSession.History = null;
        game.OpenMenu();
        var coins = ShopCoinUI.mInstance ?? throw new Xunit.Sdk.XunitException("no coin panel in the menu");
        Assert.True(coins.GameObject.ActiveSelf);

        game.Start(LevelEditor.SceneName);
        game.Host.RunUntil(() => false, 1.0);
        Assert.False(coins.GameObject.ActiveSelf);

        game.OpenMenu();
        Assert.True(coins.GameObject.ActiveSelf);
        EditorSession.History = null;
    }

    /// <summary>A start point in the air is named the way its tool button names it, in the player's language.</summary>
    [Theory]
    [InlineData(LanguageChoice.English, "A start point hangs in the air: Doll start")]
    [InlineData(LanguageChoice.Chinese, "起点悬在空中: 玩偶起点")]
    public void AStartPointInTheAirIsNamedLikeItsTool(string lang, string expected)
    {
        var level = EditorFixtures.Playable();
        level.NoVehicleSpawn = new System.Numerics.Vector2(-40f, 30f);
        EditorSession.History = new EditHistory(level);
        var game = new GameScenes();
        var menu = game.OpenMenu();
        if (lang != LanguageChoice.English)
            menu.ToggleLanguage();
        game.Start(LevelEditor.SceneName);
        var editor = Tumbledown.Engine.Core.EngineObject.FindObjectOfType<LevelEditor>()!;

        Assert.Equal(expected, editor.ProblemsText());
        EditorSession.History = null;
    }

    /// <summary>Every game on a player's level made a sleeping copy of it that stayed: the same text played again uses its copy, a changed one gets its own.</summary>
    [Fact]
    public void PlayingALevelAgainReusesItsCopy()
    {
        var game = new GameScenes();
        game.OpenMenu();
        var catalogue = GameFlowData.instance!;
        string text = LevelDocument.Write(EditorFixtures.Playable(), "again");
        Level? Played(string json) => catalogue.AddLevel(ContentLoader.Current.Load(EditorSession.AddDocument(json)));

        var first = Played(text);

        Assert.NotNull(first);
        Assert.Same(first, Played(text));
        Assert.NotSame(first, Played(text.Replace("\"again\"", "\"changed\"", StringComparison.Ordinal)));
    }
}
