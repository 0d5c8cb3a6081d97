using Tumbledown.Desktop.Rendering;

namespace Tumbledown.Desktop.Tests;

public class SpriteGroupsTests
{
    const string Folder = "/game/assets/sprites";

    // A small catalogue with every rule at work, each picture with the group it belongs to.
    static readonly (string Relative, string Group)[] Catalogue =
    [
        // A doll's or a vehicle's parts go together.
        ("dolls/doll3/Head.svg", "dolls/doll3"),
        ("dolls/doll3/Torso.svg", "dolls/doll3"),
        ("vehicles/bicycle/BicycleWheel.svg", "vehicles/bicycle"),
        ("ui/panel.svg", "ui"),
        ("loose.svg", ""),
        // Icons by kind: the vehicle list draws every vehicle icon and no other.
        ("items/vehicle10.svg", "items/vehicle"),
        ("items/vehicle-1.svg", "items/vehicle"),
        ("items/startlevel.svg", "items/startlevel"),
        // Hazards by machine, a machine alone too.
        ("hazards/saw_mount.svg", "hazards/saw"),
        ("hazards/saw.svg", "hazards/saw"),
        ("hazards/meteor.svg", "hazards/meteor"),
        // Level art by theme; what every theme uses stays with the folder, a last word no other
        // picture shares too.
        ("levels/ground_top_snow.svg", "levels/snow"),
        ("levels/near_snow.svg", "levels/snow"),
        ("levels/near_city.svg", "levels/city"),
        ("levels/sky_city.svg", "levels/city"),
        ("levels/level_ground.svg", "levels"),
        ("levels/clouds.svg", "levels"),
        // The rules hold for their folders only, not for one named alike deeper down.
        ("ui/items/vehicle2.svg", "ui/items"),
        ("ui/levels/far_snow.svg", "ui/levels"),
    ];

    [Fact]
    public void PicturesShownTogetherShareAGroup()
    {
        var groups = SpriteGroups.Of(Catalogue.Select(c => Path.Combine(Folder, c.Relative)).ToArray(), Folder);
        for (int i = 0; i < Catalogue.Length; i++)
            Assert.True(Catalogue[i].Group == groups[i], $"{Catalogue[i].Relative}: expected \"{Catalogue[i].Group}\", got \"{groups[i]}\"");
    }
}
