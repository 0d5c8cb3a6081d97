using Tumbledown.Game.Progress;
using Tumbledown.Game.Screens;
using static Tumbledown.Game.Tests.Screens.GameplayScene;

namespace Tumbledown.Game.Tests.Screens;

/// <summary>The end screen's total line and whether the game beat the level's best.</summary>
public sealed class EndgameTotalTests
{
    [Theory]
    // A fresh install stores level 0's best as 0: a first game of 0 points beats nothing.
    [InlineData(-1L, 0L, false, "Best: 0")]
    [InlineData(-1L, 911L, true, "")]
    [InlineData(5000L, 5001L, true, "")]
    // Equalling the best does not beat it.
    [InlineData(5000L, 5000L, false, "Best: 5000")]
    [InlineData(5000L, 12L, false, "Best: 5000")]
    // Past 32 bits the total still reads in full.
    [InlineData(-1L, 5000000000L, true, "")]
    public void TheTotalAndTheBestMarkFollowTheStoredBest(long storedBest, long total, bool newBest, string toBeat)
    {
        var scene = new GameplayScene(level: 0);
        if (storedBest >= 0)
            PlayerPersistentData.instance!.setBestScore(0, storedBest);
        var screen = Get<EndgameUIController>(UIs + "/Endgame");
        Find(UIs + "/Endgame").SetActive(true);

        screen.show(total, total, 0, 0, 0, 0, 0);
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(EndPanel + "/Total"));
        scene.Host.Step(240);

        Assert.Equal(newBest, Shown(EndPanel + "/NewBest"));
        Assert.Equal(!newBest, Shown(EndPanel + "/BestToBeat"));
        if (!newBest)
            Assert.Equal(toBeat, Text(EndPanel + "/BestToBeat"));
    }

    [Fact]
    public void TheNextGameTakesTheMarkAwayWhenItFallsShort()
    {
        var scene = new GameplayScene(level: 0);
        var screen = Get<EndgameUIController>(UIs + "/Endgame");
        Find(UIs + "/Endgame").SetActive(true);
        screen.show(800, 800, 0, 0, 0, 0, 0);
        scene.Host.Step(240);
        Assert.True(Shown(EndPanel + "/NewBest"));

        screen.show(300, 300, 0, 0, 0, 0, 0);
        // Straight away, before the count-up reaches the marks: the last game's mark is gone.
        Assert.False(Shown(EndPanel + "/NewBest"));
        scene.Host.Step(240);

        Assert.False(Shown(EndPanel + "/NewBest"));
        Assert.Equal("Best: 800", Text(EndPanel + "/BestToBeat"));
        Assert.Equal("300", Text(EndPanel + "/Total"));
    }
}
