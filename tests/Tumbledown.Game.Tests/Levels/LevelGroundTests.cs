using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Hazards;

namespace Tumbledown.Game.Tests.Levels;

public sealed class LevelGroundTests
{
    static readonly Color Tint = Color.FromBytes(75, 76, 78, 255);

    /// <summary>Every level document of the folder, so a new level is checked the day it is added.</summary>
    public static TheoryData<string> ShippedLevels => new(new FolderDocumentSource(AssetPaths.Root).List("prefabs/levels"));

    /// <summary>
    /// The ground pictures are drawn white on purpose: the level's tint is their colour. A picture
    /// that sits anywhere but on the marker's own object is never tinted and shows as a white bar.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryGroundPictureOfAShippedLevelIsTintedWithTheGroundColour(string level)
    {
        var world = new LevelWorld();
        var root = world.Build(level);
        Assert.NotNull(root.GetComponent<Level>());

        int tinted = 0;
        foreach (var ground in root.GetComponentsInChildren<Ground>())
        {
            var sprite = ground.GetComponent<SpriteRenderer>();
            if (sprite == null)
                continue;
            Assert.Equal(Tint, sprite.Color);
            tinted++;
        }
        Assert.True(tinted > 0, $"level {level} has no ground marker with a picture");
        foreach (var sprite in root.GetComponentsInChildren<SpriteRenderer>())
        {
            if (sprite.SpriteName.EndsWith("level_ground", StringComparison.Ordinal))
                Assert.True(sprite.Color != Color.White, $"level {level}: {sprite.GameObject.Name} draws the ground picture untinted");
        }
    }

    /// <summary>Every solid ground slab shows a picture of its collider's size, so what the doll hits is what the player sees.</summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryGroundSlabPictureCoversItsCollider(string level)
    {
        var world = new LevelWorld();
        var root = world.Build(level);
        foreach (var ground in root.GetComponentsInChildren<Ground>())
        {
            var sprite = ground.GetComponent<SpriteRenderer>();
            var box = ground.GetComponent<BoxCollider>();
            if (sprite == null || box == null)
                continue;
            var scale = ground.Transform.LossyScale;
            var collider = new System.Numerics.Vector2(box.Size.X * MathF.Abs(scale.X), box.Size.Y * MathF.Abs(scale.Y));
            Assert.Equal(collider.X, LevelWorld.DrawnSize(sprite).X, 3);
            Assert.Equal(collider.Y, LevelWorld.DrawnSize(sprite).Y, 3);
        }
    }

    /// <summary>Blood has no collider: drawn behind the ground, a drop that falls past the surface goes out of sight instead of through the road.</summary>
    [Theory]
    [InlineData("prefabs/effects/bloodParticle")]
    [InlineData("prefabs/effects/dollBlood")]
    [InlineData("prefabs/effects/dollTearBlood")]
    public void BloodDrawsBehindEveryGroundPicture(string effect)
    {
        var world = new LevelWorld();
        var blood = world.Build(effect).GetComponentInChildren<ParticleSystem>()!;
        foreach (string level in new FolderDocumentSource(AssetPaths.Root).List("prefabs/levels"))
        {
            foreach (var ground in world.Build(level).GetComponentsInChildren<Ground>())
            {
                foreach (var picture in ground.GetComponentsInChildren<SpriteRenderer>())
                    Assert.True(blood.SortingOrder < picture.SortingOrder, $"{level}: {picture.GameObject.Name} draws behind the blood");
            }
        }
    }

    const string SmallLevel = """
        {
          "name": "Level",
          "components": [ { "type": "Level", "levelID": 9 } ],
          "children": [
            { "name": "Floor", "components": [
                { "type": "BoxCollider", "Size": [10, 2] }, { "type": "Ground" },
                { "type": "SpriteRenderer", "SpriteName": "sprite:levels/level_ground" } ],
              "children": [
                { "name": "Trim", "components": [ { "type": "SpriteRenderer", "SpriteName": "sprite:levels/edge" } ] } ] },
            { "name": "Hidden", "active": false, "components": [
                { "type": "BoxCollider", "Size": [10, 2] }, { "type": "Ground" },
                { "type": "SpriteRenderer", "SpriteName": "sprite:levels/level_ground" } ] },
            { "name": "Crate", "components": [
                { "type": "BoxCollider", "Size": [1, 1] },
                { "type": "SpriteRenderer", "SpriteName": "sprite:levels/crate" } ] },
            { "name": "Group", "children": [
                { "name": "Ledge", "components": [
                    { "type": "BoxCollider", "Size": [4, 1] }, { "type": "Ground" },
                    { "type": "SpriteRenderer", "SpriteName": "sprite:levels/level_ground" } ] } ] }
          ]
        }
        """;

    /// <summary>Only the active markers' own pictures take the tint; their trims, inactive markers and other bodies keep their colours.</summary>
    [Theory]
    [InlineData("Floor", true)]
    [InlineData("Group/Ledge", true)]
    [InlineData("Floor/Trim", false)]
    [InlineData("Hidden", false)]
    [InlineData("Crate", false)]
    public void TheTintReachesExactlyTheActiveMarkersOwnPictures(string path, bool tinted)
    {
        var world = new LevelWorld(("test/level", SmallLevel));
        var root = world.Build("test/level");
        var target = Find(root.Transform, path);
        var sprite = target.GetComponent<SpriteRenderer>()!;
        Assert.Equal(tinted ? Tint : Color.White, sprite.Color);
    }

    static GameObject Find(Transform root, string path)
    {
        var t = root;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).GameObject.Name == name)
                    next = t.GetChild(i);
            }
            t = next ?? throw new InvalidOperationException($"no {name} under {t.GameObject.Name}");
        }
        return t.GameObject;
    }
}
