using System.Numerics;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// Everything the host draws for one frame, in order: the world seen through the camera, the UI
/// root, then the overlay root ("Canvas"). Reused every frame.
/// </summary>
public sealed class RenderFrame
{
    public DrawList World { get; } = new();
    public DrawList Ui { get; } = new();
    public DrawList Overlay { get; } = new();

    public bool HasCamera;

    /// <summary>World point at the centre of the screen.</summary>
    public Vector2 CameraPosition;

    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize = 5f;

    public float CameraRotation;

    public Color Background = new(0.56f, 0.79f, 0.91f);

    /// <summary>The UI's virtual resolution, letterboxed into the window.</summary>
    public Vector2 UiSize = new(1280, 720);

    /// <summary>
    /// Whether <paramref name="other"/> would put the same picture on the screen, so a host may keep
    /// showing the last one instead of drawing it again. Nothing may have moved further than
    /// <paramref name="worldTolerance"/> world units or <paramref name="uiTolerance"/> virtual pixels
    /// (a resting doll still creeps by a hair each step).
    /// </summary>
    public bool SameAs(RenderFrame other, float worldTolerance = 0f, float uiTolerance = 0f) =>
        HasCamera == other.HasCamera
        && MathF.Abs(CameraPosition.X - other.CameraPosition.X) <= worldTolerance && MathF.Abs(CameraPosition.Y - other.CameraPosition.Y) <= worldTolerance
        && MathF.Abs(OrthographicSize - other.OrthographicSize) <= worldTolerance
        && CameraRotation == other.CameraRotation && Background == other.Background && UiSize == other.UiSize
        && World.SameAs(other.World, worldTolerance) && Ui.SameAs(other.Ui, uiTolerance) && Overlay.SameAs(other.Overlay, uiTolerance);

    public void Clear()
    {
        World.Clear();
        Ui.Clear();
        Overlay.Clear();
        HasCamera = false;
    }
}
