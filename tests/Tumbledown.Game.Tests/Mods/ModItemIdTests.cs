using Tumbledown.Game.Mods;

namespace Tumbledown.Game.Tests.Mods;

public sealed class ModItemIdTests
{
    /// <summary>
    /// Pinned: a stored purchase is recorded under this number, so a change here would take every
    /// player's bought mod items away the next time the game starts.
    /// </summary>
    [Theory]
    [InlineData(ModKind.Doll, "redcrew/runner", 510_871_095)]
    [InlineData(ModKind.Vehicle, "redcrew/redcar", 515_908_627)]
    [InlineData(ModKind.Vehicle, "RedCrew/RedCar", 515_908_627)]
    public void TheNumberComesFromTheOwnIdAloneAndNeverChanges(ModKind kind, string ownId, int id) =>
        Assert.Equal(id, ModItemId.Of(kind, ownId));

    [Fact]
    public void ADollAndAVehicleOfTheSameNameAreDifferentNumbersAboveEveryBuiltInItem()
    {
        int doll = ModItemId.Of(ModKind.Doll, "a/b"), car = ModItemId.Of(ModKind.Vehicle, "a/b");
        Assert.NotEqual(doll, car);
        Assert.All([doll, car], id => Assert.True(ModItemId.IsModId(id)));
    }
}
