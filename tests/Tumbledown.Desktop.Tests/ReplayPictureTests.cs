/*
 * Checks that ReplayPicture.Collect can draw a replay through the follow camera or a given view
 * without disturbing the game. Playback simulates a run, opens it as a replay and seeks into it,
 * and the test collects several frames from that one driver and compares them.
 */
using System.Numerics;
using Tumbledown.Desktop.Replays;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Desktop.Tests;

public sealed class ReplayPictureTests
{
    /// <summary>
    /// Each step's error text serves as its assertion message, so a failed setup tells its cause.
    /// </summary>
    static ReplayPlayback Playback()
    {
        var result = Simulator.Run(new SimulationRequest(Level: 2, Vehicle: 6, Seed: 1), out string error);
        Assert.True(result != null, error);
        var playback = ReplayPlayback.Open(Replay.Of(result), out error);
        Assert.True(playback != null, error);
        Assert.True(playback.Seek(200, out error), error);
        return playback;
    }

    /// <summary>
    /// A free view put where the follow camera looks draws what the follow camera draws; moved on,
    /// the world slides by the move while the game itself is left as it was.
    /// </summary>
    [Fact]
    public void AFreeViewLooksWhereItIsPut()
    {
        var playback = Playback();
        var follow = new RenderFrame();
        ReplayPicture.Collect(playback.Driver, follow, null);
        // Taken before any free view is drawn and compared at the end, so a Collect that stepped
        // or moved the physics would show.
        ulong before = playback.Driver.Physics.StateHash();

        var same = new RenderFrame();
        ReplayPicture.Collect(playback.Driver, same, new ReplayPicture.View(follow.CameraPosition, follow.OrthographicSize));
        var moved = new RenderFrame();
        ReplayPicture.Collect(playback.Driver, moved, new ReplayPicture.View(follow.CameraPosition + new Vector2(3f, 1f), follow.OrthographicSize * 1.2f));
        // Back to the follow camera after two free views: its position must not have been
        // overwritten by theirs.
        var again = new RenderFrame();
        ReplayPicture.Collect(playback.Driver, again, null);

        Assert.Equal(follow.CameraPosition, same.CameraPosition);
        Assert.Equal(follow.World.Count, same.World.Count);
        Assert.Equal(follow.CameraPosition + new Vector2(3f, 1f), moved.CameraPosition);
        Assert.Equal(follow.OrthographicSize * 1.2f, moved.OrthographicSize, 4);
        Assert.Equal(follow.World.Count, moved.World.Count);
        Assert.Equal(follow.CameraPosition, again.CameraPosition);
        Assert.Equal(before, playback.Driver.Physics.StateHash());
        Assert.Equal(0, follow.Ui.Count);
    }
}
