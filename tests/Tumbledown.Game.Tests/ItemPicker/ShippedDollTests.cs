/*
 * Loads the shipped doll prefabs and compares them with doll0, which acts as the reference. Names,
 * prices, part order and picture folders show that each doll is the same skeleton in another skin.
 * Weigh supplies the total mass and the doll itself for the tests on body differences and on the
 * robot's bone pictures.
 */
using System.Numerics;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Tests.Ragdoll;

namespace Tumbledown.Game.Tests.ItemPicker;

public sealed class ShippedDollTests
{
    [Theory]
    [InlineData("doll1", 1, "Sport Doll")]
    [InlineData("doll3", 3, "Fat Doll")]
    [InlineData("doll2", 2, "Robo")]
    [InlineData("doll4", 4, "Biker")]
    [InlineData("doll5", 5, "Pirate Man")]
    [InlineData("doll6", 6, "Hiphop")]
    [InlineData("doll7", 7, "Mr Fat")]
    public void TheBuyableDollsAreTheDefaultSkeletonWithTheirOwnIdPriceAndPictures(string name, int id, string itemName)
    {
        var world = new DollWorld();
        var doll = world.Load("prefabs/dolls/" + name).Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Doll>()!;
        var basic = world.Load("prefabs/dolls/doll0").Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Doll>()!;
        Assert.Equal((id, itemName), (doll.id, doll.itemName));
        // The exact price is left open; it only has to be above zero, so that the doll has to be
        // bought.
        Assert.True(doll.price > 0);
        var parts = doll.GetComponentsInChildren<DollPart>();
        // Part names are compared in hierarchy order, so a missing, extra, renamed or reordered
        // part fails against doll0.
        Assert.Equal(basic.GetComponentsInChildren<DollPart>().Select(p => p.GameObject.Name), parts.Select(p => p.GameObject.Name));
        // Bone pictures are filtered out by name, which leaves the 14 body pictures. A picture
        // outside the doll folders is not counted either.
        var pictures = doll.GetComponentsInChildren<Tumbledown.Engine.Rendering.SpriteRenderer>()
            .Select(s => s.SpriteName).Where(n => n.StartsWith("dolls/doll", StringComparison.Ordinal) && !n.Contains("Bone")).ToList();
        Assert.Equal(14, pictures.Count);
        // The slash after the name matters: it makes the match the whole folder, so a picture
        // borrowed from another doll fails.
        Assert.All(pictures, n => Assert.StartsWith($"dolls/{name}/", n));
    }

    /// <summary>
    /// Sums the mass of every rigidbody under the doll, the root's own included if it has one, and
    /// returns the doll too so that its force settings can be compared.
    /// </summary>
    static (float Mass, Doll Doll) Weigh(DollWorld world, string name)
    {
        var doll = world.Load("prefabs/dolls/" + name).Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Doll>()!;
        float mass = doll.GetComponentsInChildren<Tumbledown.Engine.Physics.Rigidbody>().Sum(b => b.Mass);
        return (mass, doll);
    }

    [Fact]
    public void MrFatIsHeavierAndTougherAndTheRobotShedsPartsSooner()
    {
        var world = new DollWorld();
        var basic = Weigh(world, "doll0");
        var fat = Weigh(world, "doll7");
        var robot = Weigh(world, "doll2");
        // The margin is a ratio to the Default Doll, so both can be retuned as long as Mr Fat
        // stays more than half as heavy again.
        Assert.True(fat.Mass > 1.5f * basic.Mass, $"Mr Fat weighs {fat.Mass}, the Default Doll {basic.Mass}");
        Assert.True(fat.Doll.partJointBreakForce > basic.Doll.partJointBreakForce);
        // A heavier body needs a stronger push and grip to go the same way.
        Assert.True(fat.Doll.pushForce > basic.Doll.pushForce && fat.Doll.holderBreakForce > basic.Doll.holderBreakForce);
        // A lower joint break force than the default means that less load tears a part off.
        Assert.True(robot.Doll.partJointBreakForce < basic.Doll.partJointBreakForce);
    }

    [Fact]
    public void TheRobotShowsItsOwnWiringWhereABoneBreaks()
    {
        var world = new DollWorld();
        var robot = Weigh(world, "doll2").Doll;
        // Takes the picture from each part's boneSpite object, which the body picture test leaves
        // out. Every part must have one with a sprite renderer, or the lookup fails.
        var insides = robot.GetComponentsInChildren<DollPart>().Select(p => p.boneSpite!.GetComponent<Tumbledown.Engine.Rendering.SpriteRenderer>()!.SpriteName).ToList();
        Assert.Equal(14, insides.Count);
        // The robot's bone pictures must come from its own folder, so one shared with another doll
        // fails.
        Assert.All(insides, n => Assert.StartsWith("dolls/doll2/", n));
    }
}
