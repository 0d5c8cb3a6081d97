using Tumbledown.Desktop.Rendering;

namespace Tumbledown.Desktop.Tests;

public class SpriteGroupsTests
{
    const string Folder = "/game/assets/sprites";

    [Theory]
    // A doll's or a vehicle's parts go together.
    [InlineData("dolls/doll3/Head.svg", "dolls/doll3")]
    [InlineData("vehicles/bicycle/BicycleWheel.svg", "vehicles/bicycle")]
    [InlineData("ui/panel.svg", "ui")]
    [InlineData("loose.svg", "")]
    // Icons by kind: the vehicle list draws every vehicle icon and no other.
    [InlineData("items/vehicle10.svg", "items/vehicle")]
    [InlineData("items/vehicle-1.svg", "items/vehicle")]
    [InlineData("items/startlevel.svg", "items/startlevel")]
    // Hazards by machine.
    [InlineData("hazards/saw_mount.svg", "hazards/saw")]
    [InlineData("hazards/saw.svg", "hazards/saw")]
    // Level art by theme; what every theme uses stays with the folder.
    [InlineData("levels/ground_top_snow.svg", "levels/snow")]
    [InlineData("levels/near_snow.svg", "levels/snow")]
    [InlineData("levels/clouds.svg", "levels")]
    // The rules hold for their folders only, not for one named alike deeper down.
    [InlineData("ui/items/vehicle2.svg", "ui/items")]
    public void PicturesShownTogetherShareAGroup(string relative, string expected) =>
        Assert.Equal(expected, SpriteGroups.Of(Path.Combine(Folder, relative), Folder));
}
