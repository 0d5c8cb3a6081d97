/*
 * Instantiates every template in the catalogue's doll, vehicle and kit pools and checks that each
 * can be shown in the picker. The picture name is built from the kind and the item's own id, so
 * the ids must match the shipped sprites as well as be unique.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Tests.Ragdoll;

namespace Tumbledown.Game.Tests.ItemPicker;

public sealed class CataloguePictureTests
{
    /// <summary>The pools the game spawns from, read from the catalogue every scene holds.</summary>
    static GameFlowData Catalogue(DollWorld world) =>
        world.Load("prefabs/core/GameFlowData").Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<GameFlowData>()!;

    [Theory]
    [InlineData("doll", 8)]
    [InlineData("vehicle", 11)]
    [InlineData("kit", 3)]
    public void Every_pooled_item_has_its_own_id_and_a_picture_for_the_picker(string kind, int count)
    {
        var world = new DollWorld();
        var catalogue = Catalogue(world);
        // Any kind other than doll or vehicle falls through to the kits, so a new kind needs its
        // own arm before it gets a data row.
        var templates = kind switch
        {
            "doll" => catalogue.dollTemplates,
            "vehicle" => catalogue.vehicleTemplates,
            _ => catalogue.kitTemplates,
        };
        var ids = new List<int>();
        foreach (var template in templates)
        {
            var item = template.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<InstantiateObject>()!;
            ids.Add(item.id);
            Assert.True(TestContent.Sprites.Contains($"items/{kind}{item.id}"), $"no picture items/{kind}{item.id}");
            // Only id 0 may cost nothing; every other item needs a price above zero.
            Assert.True(item.id == 0 || item.price > 0, $"{kind}{item.id} is free");
            Assert.False(string.IsNullOrEmpty(item.itemName));
        }
        // Sorting first makes pool order irrelevant. For three kits the ids must be exactly 0, 1
        // and 2, so a gap, a duplicate or a missing item fails.
        Assert.Equal(Enumerable.Range(0, count), ids.Order());
    }
}
