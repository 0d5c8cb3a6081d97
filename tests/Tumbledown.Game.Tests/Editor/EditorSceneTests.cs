using Tumbledown.Game.Editor;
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
        Assert.False(coins.GameObject.ActiveSelf);

        game.OpenMenu();
        Assert.True(coins.GameObject.ActiveSelf);
        EditorSession.History = null;
    }
}
