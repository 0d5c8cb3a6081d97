using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Desktop.Replays;

/// <summary>A replay's game as a picture: its world through the follow camera or a free one, without the game's own buttons and panels.</summary>
public static class ReplayPicture
{
    /// <summary>The view a free camera shows: where it looks and half the height it sees, in world units.</summary>
    public readonly record struct View(Vector2 Position, float OrthographicSize);

    /// <summary>Fills <paramref name="frame"/> from <paramref name="driver"/>'s game; the runtime current before is current again after.</summary>
    /// <param name="blend">Draws bodies that far between the last two steps (a replay watched slowly); null as the game's clock has it.</param>
    public static void Collect(GameDriver driver, RenderFrame frame, View? free, float? blend = null)
    {
        var window = Runtime.HasCurrent ? Runtime.Current : null;
        var render = driver.Runtime.GetSystem<RenderSystem>();
        try
        {
            driver.Runtime.MakeCurrent();
            render.BlendOverride = blend;
            // The game's own buttons and panels answer nothing here, and would hide the crash.
            render.OverlayUiOnly = true;
            RenderSystem.Build(frame);
        }
        finally
        {
            render.BlendOverride = null;
            render.OverlayUiOnly = false;
            window?.MakeCurrent();
        }
        if (free is { } view)
        {
            frame.CameraPosition = view.Position;
            frame.OrthographicSize = view.OrthographicSize;
        }
    }
}
