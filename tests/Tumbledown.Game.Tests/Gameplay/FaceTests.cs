/*
 * Checks that a face given to ShowFace is remembered by the controller and put on each doll
 * created later, until ShowFace is called with null.
 */
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Tests.Gameplay;

public sealed class FaceTests
{
    [Fact]
    public void The_remembered_face_goes_on_every_new_doll_until_it_is_cleared()
    {
        var driver = TestContent.Driver(1);
        Assert.True(driver.Prepare(new SimulationRequest(Level: 0), out string error, out _), error);
        var gc = driver.Controller!;
        const string face = "doll2";

        gc.ShowFace(face, 1f);
        Assert.True(gc.currentDoll!.dollCustomFace!.ActiveSelf);

        // Two different dolls in a row show that the face is not used up by the first one.
        foreach (int doll in new[] { 7, 4 })
        {
            gc.createDoll(doll);
            Assert.True(gc.currentDoll!.dollCustomFace!.ActiveSelf);
            Assert.Equal(face, gc.currentDoll.dollFace!.SpriteName);
        }

        gc.ShowFace(null, 1f);
        gc.createDoll(0);
        Assert.False(gc.currentDoll!.dollCustomFace!.ActiveSelf);
    }
}
