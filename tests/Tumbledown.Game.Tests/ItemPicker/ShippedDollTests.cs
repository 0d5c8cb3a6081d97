using System.Numerics;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Tests.Ragdoll;

namespace Tumbledown.Game.Tests.ItemPicker;

public sealed class ShippedDollTests
{
    [Theory]
    [InlineData("doll1", 1, "Sport Doll")]
    [InlineData("doll3", 3, "Fat Doll")]
    public void TheBuyableDollsAreTheDefaultSkeletonWithTheirOwnIdPriceAndPictures(string name, int id, string itemName)
    {
        var world = new DollWorld();
        var doll = world.Load("prefabs/dolls/" + name).Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Doll>()!;
        var basic = world.Load("prefabs/dolls/doll0").Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Doll>()!;
        Assert.Equal((id, itemName), (doll.id, doll.itemName));
        Assert.True(doll.price > 0);
        var parts = doll.GetComponentsInChildren<DollPart>();
        Assert.Equal(basic.GetComponentsInChildren<DollPart>().Select(p => p.GameObject.Name), parts.Select(p => p.GameObject.Name));
        var pictures = doll.GetComponentsInChildren<Tumbledown.Engine.Rendering.SpriteRenderer>()
            .Select(s => s.SpriteName).Where(n => n.StartsWith("dolls/doll", StringComparison.Ordinal) && !n.Contains("Bone")).ToList();
        Assert.Equal(14, pictures.Count);
        Assert.All(pictures, n => Assert.StartsWith($"dolls/{name}/", n));
    }
}
