using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Desktop.Replays;

/// <summary>A replay's game as a picture: its world through the follow camera or a free one, without the game's own buttons and panels.</summary>
public static class ReplayPicture
{
    /// <summary>The view a free camera shows: where it looks and half the height it sees, in world units.</summary>
    public readonly record struct View(Vector2 Position, float OrthographicSize);

    /// <summary>Fills <paramref name="frame"/> from <paramref name="driver"/>'s game; the runtime current before is current again after.</summary>
    public static void Collect(GameDriver driver, RenderFrame frame, View? free)
    {
        var window = Runtime.HasCurrent ? Runtime.Current : null;
        try
        {
            driver.Runtime.MakeCurrent();
            if (free is { } view && Camera.Main is { } camera)
                BuildThrough(camera, view, frame);
            else
                RenderSystem.Build(frame);
        }
        finally
        {
            window?.MakeCurrent();
        }
        // The game's own buttons and panels answer nothing here, and would hide the crash.
        frame.Ui.Clear();
    }

    /// <summary>
    /// The picture through the free view: the game's camera is put there for the moment of the
    /// picture, with the backdrop that rides on it, and put back after, so the game goes on as recorded.
    /// </summary>
    static void BuildThrough(Camera camera, View view, RenderFrame frame)
    {
        var position = camera.Transform.Position;
        float size = camera.OrthographicSize;
        camera.Transform.Position = new Vector3(view.Position, position.Z);
        camera.OrthographicSize = view.OrthographicSize;
        RideBackdrops();
        try
        {
            RenderSystem.Build(frame);
        }
        finally
        {
            camera.Transform.Position = position;
            camera.OrthographicSize = size;
            RideBackdrops();
        }
    }

    static void RideBackdrops()
    {
        foreach (var backdrop in EngineObject.FindObjectsOfType<LevelBackdrop>())
            backdrop.Ride();
        foreach (var layer in EngineObject.FindObjectsOfType<BackdropLayer>())
            layer.Ride();
    }
}
