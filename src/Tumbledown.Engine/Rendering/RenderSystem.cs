using System.Numerics;
using System.Runtime.InteropServices;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// Turns the runtime's current state into a <see cref="RenderFrame"/>: the main camera, the world's
/// renderers by sorting order, then the UI and overlay roots. The host calls
/// <see cref="BuildFrame"/> in its render step; building reuses every list, so a steady scene allocates nothing.
/// </summary>
public sealed class RenderSystem
{
    static readonly Comparison<WorldRenderer> BySortingOrder = CompareSorting;

    readonly List<Camera> cameras = new();
    readonly List<WorldRenderer> renderers = new();
    long nextSerial;
    int nextSeed = 1;

    public int RendererCount => renderers.Count;

    /// <summary>The enabled camera tagged "MainCamera", or else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].GameObject.Tag == Camera.MainCameraTag)
                    return cameras[i];
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void AddCamera(Camera camera)
    {
        if (!cameras.Contains(camera))
            cameras.Add(camera);
    }

    internal void RemoveCamera(Camera camera) => cameras.Remove(camera);

    internal void AddRenderer(WorldRenderer renderer)
    {
        renderer.Serial = nextSerial++;
        renderers.Add(renderer);
    }

    internal void RemoveRenderer(WorldRenderer renderer) => renderers.Remove(renderer);

    /// <summary>A seed for a particle system's own random source, so effects never draw from the game's.</summary>
    internal int NextParticleSeed() => nextSeed++;

    static int CompareSorting(WorldRenderer a, WorldRenderer b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    }

    /// <summary>How far the clock is between the last fixed step and the next, 0 to 1: bodies are drawn blended by it.</summary>
    public static float InterpolationAlpha(Runtime runtime)
    {
        var clock = runtime.Clock;
        return Mathf.Clamp01((float)(clock.Accumulator / clock.FixedDeltaTime));
    }

    /// <summary>
    /// When set, bodies are drawn blended by this instead of by the clock: a replay watched slower
    /// than its steps shows the moments between two steps. Drawing only; the steps are untouched.
    /// </summary>
    public float? BlendOverride { get; set; }

    /// <summary>When set, the UI adds only its overlay roots (fades, flashes) to the frame, not its buttons and panels.</summary>
    public bool OverlayUiOnly { get; set; }

    /// <summary>Fills <paramref name="frame"/> with what the current runtime shows now.</summary>
    public void BuildFrame(RenderFrame frame)
    {
        var runtime = Runtime.Current;
        frame.Clear();
        var camera = MainCamera;
        if (camera != null)
        {
            var p = camera.Transform.Position;
            frame.HasCamera = true;
            frame.CameraPosition = new Vector2(p.X, p.Y);
            frame.OrthographicSize = camera.OrthographicSize;
            frame.CameraRotation = camera.Transform.RotationZ * Angles.Deg2Rad;
            frame.Background = camera.BackgroundColor;
        }

        float alpha = BlendOverride ?? InterpolationAlpha(runtime);
        var span = CollectionsMarshal.AsSpan(renderers);
        span.Sort(BySortingOrder);
        for (int i = 0; i < span.Length; i++)
        {
            var r = span[i];
            if (r.IsActiveAndEnabled)
                r.Draw(frame.World, alpha);
        }

        runtime.FindSystem<UISystem>()?.Build(frame, OverlayUiOnly);
    }

    /// <summary>Builds the current runtime's frame into <paramref name="frame"/>.</summary>
    public static void Build(RenderFrame frame) => Runtime.Current.GetSystem<RenderSystem>().BuildFrame(frame);
}
