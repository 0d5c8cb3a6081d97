/*
 * Drives the replay viewer without a window: hand-made keyboard and mouse states go into Update,
 * and the resulting camera is read from a frame that Collect fills. Open makes the replay by
 * running a real simulation and writing it to a temporary folder. xUnit builds a new instance for
 * each test, so each has its own folder, which Dispose removes.
 */
using Microsoft.Xna.Framework.Input;
using Tumbledown.Desktop.Replays;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Desktop.Tests;

public sealed class ReplayViewerTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("replay-viewer-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Simulates a run, writes it and opens it again, asserting after each step so that a failed
    /// setup reports its own error text rather than a null viewer later.
    /// </summary>
    ReplayViewer Open()
    {
        var result = Simulator.Run(new SimulationRequest(Level: 2, Vehicle: 6, Seed: 1), out string error);
        Assert.True(result != null, error);
        string path = Path.Combine(folder, "a" + ReplayFile.Extension);
        Assert.True(ReplayFile.TryWrite(Replay.Of(result), path, out error), error);
        var viewer = ReplayViewer.Open(path, null, out error);
        Assert.True(viewer != null, error);
        return viewer;
    }

    static MouseState Mouse(int x, int y, bool down, int wheel = 0) =>
        new(x, y, wheel, down ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    /// <summary>Paused, a drag to the left moves the view to the right by as much world as the pointer crossed; F follows again.</summary>
    [Fact]
    public void DraggingThePicturePansAFreeCameraAndFFollowsAgain()
    {
        var viewer = Open();
        var keys = new KeyboardState();
        // Space goes down in one update and up in the next, which pauses playback. Elapsed time is
        // 0 throughout, so the camera can differ between frames through input alone.
        viewer.Update(0, new KeyboardState(Keys.Space), Mouse(640, 300, false), 1280, 720, true);
        viewer.Update(0, keys, Mouse(640, 300, false), 1280, 720, true);
        var follow = new RenderFrame();
        viewer.Collect(follow);

        // The drag needs three updates: press at 640, move to 540 with the button held, then
        // release.
        viewer.Update(0, keys, Mouse(640, 300, true), 1280, 720, true);
        viewer.Update(0, keys, Mouse(540, 300, true), 1280, 720, true);
        viewer.Update(0, keys, Mouse(540, 300, false), 1280, 720, true);
        var panned = new RenderFrame();
        viewer.Collect(panned);

        Assert.True(viewer.Playback.Paused);
        // Twice the orthographic size is the height of the view in world units, so dividing by the
        // UI height gives world units per pixel. The pointer went 640 - 540 = 100 pixels left, so
        // the camera must stand 100 times this further right, to three decimals.
        float worldPerPixel = 2f * follow.OrthographicSize / follow.UiSize.Y;
        Assert.Equal(follow.CameraPosition.X + 100f * worldPerPixel, panned.CameraPosition.X, 3);
        Assert.Equal(follow.CameraPosition.Y, panned.CameraPosition.Y, 3);

        viewer.Update(0, new KeyboardState(Keys.F), Mouse(540, 300, false), 1280, 720, true);
        var again = new RenderFrame();
        viewer.Collect(again);
        Assert.Equal(follow.CameraPosition, again.CameraPosition);
    }
}
