/*
 * Checks that the pictures of each Ground in the three levels are drawn in Level.GROUND_TINT. The
 * test walks the Ground components of the loaded level, and PicturesOf decides which sprites
 * belong to each one.
 */
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Hazards;

namespace Tumbledown.Game.Tests.Screens;

public sealed class LevelLookTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryGroundPictureOfTheShippedLevelsTakesTheGroundTint(int level)
    {
        var scene = new GameplayScene(level);
        // Counted because the loops would pass without checking anything if a level yielded no
        // ground pictures.
        int pictures = 0;
        foreach (var ground in scene.Controller.currentLevel!.GetComponentsInChildren<Ground>())
        {
            foreach (var sprite in PicturesOf(ground))
            {
                pictures++;
                Assert.Equal(Level.GROUND_TINT, sprite.Color);
            }
        }
        // Drawn white, the ground vanished against the pale sky.
        Assert.True(pictures > 0);
    }

    /// <summary>The ground's own sprite, or those of its children that are not grounds of their own.</summary>
    static IEnumerable<SpriteRenderer> PicturesOf(Ground ground)
    {
        var own = ground.GetComponent<SpriteRenderer>();
        if (own != null)
        {
            yield return own;
            yield break;
        }
        var t = ground.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // A child that is a Ground itself is left out here, because the test's outer loop
            // reaches it on its own. Only direct children are searched.
            var sprite = child.GetComponent<Ground>() == null ? child.GetComponent<SpriteRenderer>() : null;
            if (sprite != null)
                yield return sprite;
        }
    }
}
