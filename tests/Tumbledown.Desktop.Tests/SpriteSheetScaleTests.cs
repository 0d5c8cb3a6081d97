using System.Numerics;
using Tumbledown.Desktop.Rendering;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Tests;

public class SpriteSheetScaleTests
{
    const string Folder = "/game/assets/sprites";

    [Theory]
    // A doll's parts sit two folders down; they are still pictures of the world.
    [InlineData("dolls/doll0/Head.svg", false, SpriteSheet.WorldPixelsPerViewBoxUnit)]
    [InlineData("levels/far_snow.svg", false, SpriteSheet.WorldPixelsPerViewBoxUnit)]
    [InlineData("ui/coin.svg", false, SpriteSheet.UiPixelsPerViewBoxUnit)]
    [InlineData("ui/panel.svg", true, SpriteSheet.SlicedPixelsPerViewBoxUnit)]
    // A picture straight in the sprites folder, or in a folder named like a world one deeper down, is not.
    [InlineData("loose.svg", false, SpriteSheet.UiPixelsPerViewBoxUnit)]
    [InlineData("ui/dolls/badge.svg", false, SpriteSheet.UiPixelsPerViewBoxUnit)]
    public void EachPictureIsRasterisedForItsLargestUse(string relative, bool sliced, float expected)
    {
        var info = new SpriteInfo(0, "x", Path.Combine(Folder, relative), Vector2.One, new Vector2(0.5f), sliced ? new Vector4(8) : Vector4.Zero);
        Assert.Equal(expected, SpriteSheet.PixelsPerUnitOf(info, Folder));
    }
}
