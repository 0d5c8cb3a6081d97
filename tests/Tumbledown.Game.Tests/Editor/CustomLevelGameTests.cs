using Tumbledown.Engine.Core;
using Tumbledown.Game.Editor;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Screens;
using Tumbledown.Game.Tests.Screens;

namespace Tumbledown.Game.Tests.Editor;

public sealed class CustomLevelGameTests
{
    /// <summary>A game on a level made in the editor ends and scores like any, records its own best, but pays no coins, is never offered for sale and shows no mission banner (it has no mission).</summary>
    [Fact]
    public void AGameOnAMadeLevelScoresButPaysNoCoins()
    {
        string folder = Directory.CreateTempSubdirectory("tumbledown-custom-").FullName;
        string file = Path.Combine(folder, "mine.json");
        string text = LevelDocument.Write(EditorFixtures.Playable(), "mine");
        File.WriteAllText(file, text);
        var scene = new GameplayScene(seed: 3, beforeStart: gc => gc.lastVehicleID = 4, levelFile: file);
        Directory.Delete(folder, recursive: true);
        var player = PlayerPersistentData.instance!;
        int coinsBefore = player.Coin;
        var banner = scene.Controller.pMission!;
        string bannerBefore = banner.lbDesc!.Text;

        Assert.True(scene.Driver.Launch(1f));
        Assert.True(scene.Driver.StepUntil(null, 20_000), "no end screen");
        var end = EngineObject.FindObjectOfType<EndgameUIController>(includeInactive: true)!;
        scene.Host.RunUntil(() => false, 6.0);

        Assert.True(scene.Controller.score.totalScore > 0);
        Assert.Equal(LevelDocument.CustomLevelID, scene.Controller.currentLevel!.levelID);
        Assert.Equal(0, end.coinEarnedAmount);
        Assert.Equal(coinsBefore, player.Coin);
        Assert.False(end.buttonUnlock!.ActiveSelf);
        Assert.True(end.replayButton!.ActiveSelf);
        Assert.Equal(bannerBefore, banner.lbDesc.Text);
        // Its best goes by its file name and text, not by the id every made level shares.
        Assert.Equal(scene.Controller.score.totalScore, CustomLevelBests.Get(CustomLevelKey.Of("mine", text)));
        Assert.Equal(0, player.getBestScore(LevelDocument.CustomLevelID));
    }
}
