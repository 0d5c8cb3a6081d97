/*
 * Checks two prompts of the gameplay scene: the buttons that offer a reward for watching a video,
 * and the dialog that asks for a rating. Both tests call the controller directly to reach the
 * right moment, then read what is visible by path.
 */
using Tumbledown.Engine.Storage;
using static Tumbledown.Game.Tests.Screens.GameplayScene;

namespace Tumbledown.Game.Tests.Screens;

/// <summary>The gameplay scene's video offers and rate dialog, as wired in the scene.</summary>
public sealed class InGameOfferTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheVideoRewardButtonsShowOnlyWhereAVideoCanBeWatched(bool videos)
    {
        var scene = new GameplayScene(instantRewards: videos);
        var gc = scene.Controller;
        // Putting the picker away brings the reward group back.
        gc.selectVehicles();
        Assert.False(gc.GameReward!.ActiveSelf);
        Tumbledown.Game.Screens.ItemPicker.IngameShopUI.instance!.hide();
        Assert.True(gc.GameReward.ActiveSelf);
        gc.ClickResetSimulate();
        scene.Host.Step();

        Assert.True(gc.GameReward_2!.ActiveSelf);
        // The reward groups are active in both cases; only the button inside each one depends on
        // whether videos are available.
        Assert.Equal(videos, Shown(UIs + "/GameReward/Offer/Button"));
        Assert.Equal(videos, Shown(UIs + "/GameReward_2/Offer/Button"));
    }

    [Fact]
    public void TheTenthGameAsksForARatingUntilThePlayerSaysNever()
    {
        var scene = new GameplayScene();
        var gc = scene.Controller;
        // Nine calls must stay silent, so the single call after the loop is the tenth and opens
        // the dialog.
        for (int i = 0; i < 9; i++)
            gc.CheckShowRate();
        Assert.False(Shown("UI Root/RateDialog"));
        gc.CheckShowRate();
        Assert.True(Shown("UI Root/RateDialog"));

        scene.Tap("UI Root/RateDialog/Panel/Never");

        Assert.False(Shown("UI Root/RateDialog"));
        Assert.Equal(1, StoredSettings.GetInt("RateTheGame", 0));
        // Ten further calls cover another full round of the counter, so the dialog would return
        // here if the stored 1 were ignored.
        for (int i = 0; i < 10; i++)
            gc.CheckShowRate();
        Assert.False(Shown("UI Root/RateDialog"));
    }
}
