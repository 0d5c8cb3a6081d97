using System.Numerics;
using Tumbledown.Game.Editor;

namespace Tumbledown.Game.Tests.Editor;

public sealed class LevelThumbnailTests
{
    static (byte R, byte G, byte B) At(Engine.Rendering.RuntimePicture p, int x, int y)
    {
        int i = (y * p.Width + x) * 4;
        return (p.Pixels[i], p.Pixels[i + 1], p.Pixels[i + 2]);
    }

    /// <summary>The ground sits low in the picture with sky above it, the right way up, and a level with nothing in it still draws.</summary>
    [Fact]
    public void TheGroundIsDrawnUnderTheSky()
    {
        var level = new EditedLevel { VehicleSpawn = new Vector2(0f, 20f) };
        var ground = new GroundChain();
        ground.Points.AddRange([new(0f, 0f), new(100f, 0f)]);
        level.Ground.Add(ground);

        var picture = LevelThumbnail.Draw(level);
        int middle = picture.Width / 2;
        var column = Enumerable.Range(0, picture.Height).Select(y => At(picture, middle, y)).ToList();
        int groundRow = column.FindIndex(c => c == (0x4B, 0x4C, 0x4E));

        var sky = column[0];
        Assert.True(sky.B > 200 && sky.R < 200, $"sky {sky}");
        // The spawn is 20 units up and the ground at 0: the ground is in the lower half.
        Assert.InRange(groundRow, picture.Height / 2, picture.Height - 1);
        Assert.Equal(LevelThumbnail.Width * LevelThumbnail.Height * 4, LevelThumbnail.Draw(new EditedLevel()).Pixels.Length);
    }
}
