using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.UI;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// The orthographic camera. It looks along +z at the play plane; <see cref="OrthographicSize"/> is
/// half the visible height in world units. The world shows through the same letterboxed rectangle
/// as the UI (the main root's virtual size, 1280×720 without one), so a world point and a UI point
/// line up on every window size.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    float orthographicSize = 5f;

    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (float.IsFinite(value) && value > 0f)
                orthographicSize = value;
            else
                Log.Warning($"camera {Name}: orthographic size {value} is not positive; keeping {orthographicSize}");
        }
    }

    /// <summary>What shows where nothing is drawn.</summary>
    public Color BackgroundColor { get; set; } = Color.FromBytes(0x8E, 0xC9, 0xE8);

    /// <summary>The camera tagged "MainCamera", or else the first enabled camera; null when none.</summary>
    public static Camera? Main => Runtime.Current.FindSystem<RenderSystem>()?.MainCamera;

    protected internal override void OnEnable() => Runtime.Current.GetSystem<RenderSystem>().AddCamera(this);

    protected internal override void OnDisable() => Runtime.Current.FindSystem<RenderSystem>()?.RemoveCamera(this);

    /// <summary>The size of the virtual screen the world is framed in.</summary>
    public static Vector2 ViewSize
    {
        get
        {
            var root = Runtime.Current.FindSystem<UISystem>()?.MainRoot;
            return root == null ? new Vector2(1280f, 720f) : new Vector2(root.VirtualWidth, root.VirtualHeight);
        }
    }

    /// <summary>World units per virtual pixel.</summary>
    public float UnitsPerPixel => 2f * orthographicSize / ViewSize.Y;

    /// <summary>The play-plane point (z = 0) under a window pixel.</summary>
    public Vector3 ScreenToWorld(Vector2 windowPixels) => ViewToWorld(Box().WindowToVirtual(windowPixels));

    /// <summary>The window pixel where a world point appears.</summary>
    public Vector2 WorldToScreen(Vector3 world) => Box().VirtualToWindow(WorldToView(world));

    /// <summary>A point of the virtual screen (origin at the centre, y up) to the play plane.</summary>
    public Vector3 ViewToWorld(Vector2 view)
    {
        var scaled = view * UnitsPerPixel;
        float r = Transform.RotationZ * Angles.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var p = Transform.Position;
        return new Vector3(p.X + scaled.X * c - scaled.Y * s, p.Y + scaled.X * s + scaled.Y * c, 0f);
    }

    /// <summary>A world point to the virtual screen (origin at the centre, y up): where a UI widget over it would sit.</summary>
    public Vector2 WorldToView(Vector3 world)
    {
        var p = Transform.Position;
        float dx = world.X - p.X, dy = world.Y - p.Y;
        float r = -Transform.RotationZ * Angles.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(dx * c - dy * s, dx * s + dy * c) / UnitsPerPixel;
    }

    static Letterbox Box()
    {
        var state = Runtime.Current.GetSystem<InputSystem>().State;
        var size = ViewSize;
        return Letterbox.Fit(state.WindowWidth, state.WindowHeight, size.X, size.Y);
    }
}
