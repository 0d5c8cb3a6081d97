/*
 * Sets up a fixed scene in a headless host, runs untimed frames, then steps the host and times
 * only the building of the render frame. One frame object is refilled throughout, and the counts
 * and the fill estimate printed at the end come from its last build. Fill maps the sprite
 * rectangles to pixels with the camera and UI scales, and Cover sums their clipped areas.
 */
using System.Diagnostics;
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.UI;

namespace Tumbledown.Bench;

/// <summary>
/// Builds the render frame of a scene of 500 world sprites and 50 labels (plus particles and a
/// clipped list) and reports the median build time and the bytes allocated per frame. The
/// window-side drawing of the same frame is the desktop host's to measure.
/// </summary>
public sealed class RenderSuite : IBenchSuite
{
    public string Name => "render";

    public string Description => "render-frame building: 500 sprites, 50 labels (median time, bytes per frame)";

    public int Run(string[] args)
    {
        // A missing, unreadable or non-positive count falls back to 2000, so the arrays and
        // divisions below have at least one frame.
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 2000;
        var host = new HeadlessHost();
        host.Runtime.GetSystem<InputSystem>().State.SetWindowSize(1280, 720);
        string sprites = AssetPaths.Folder("sprites");
        SpriteCatalog.Current = SpriteCatalog.Load(sprites);
        string picture = SpriteCatalog.Current.All.Count > 0 ? SpriteCatalog.Current.All[0].Name : "";
        if (picture.Length == 0)
            Console.Error.WriteLine($"no sprites under {sprites}: world sprites will be skipped, the cost measured is the walk only");

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 20f;
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject($"Sprite{i}");
            // Integer division gives 20 rows of 25: x runs from -18 to 18 and y from -15 to 13.5,
            // inside the camera's 20 units above and below centre. Sprite 27 is in column 2 of row
            // 1, at (-15, -13.5).
            go.Transform.Position = new Vector3(i % 25 * 1.5f - 18f, i / 25 * 1.5f - 15f, 0f);
            go.Transform.RotationZ = i * 7f;
            var r = go.AddComponent<SpriteRenderer>();
            r.SpriteName = picture;
            // Spreads the sprites over 11 sorting orders, 0 to 10, so neighbours in creation order
            // have different ones.
            r.SortingOrder = i % 11;
        }
        var dust = new GameObject("Dust").AddComponent<ParticleSystem>();
        dust.RateOverTime = 100f;
        dust.MaxParticles = 200;

        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var view = new GameObject("Scroll View");
        view.Transform.SetParent(root.Transform, false);
        var panel = view.AddComponent<UIPanel>();
        panel.Clipping = true;
        panel.ClipSize = new Vector2(1200f, 640f);
        view.AddComponent<UIScrollView>();
        var grid = new GameObject("Grid");
        grid.Transform.SetParent(view.Transform, false);
        grid.Transform.LocalPosition = new Vector3(-500f, 280f, 0f);
        var layout = grid.AddComponent<UIGrid>();
        layout.CellWidth = 220f;
        layout.CellHeight = 60f;
        // Fifty entries at 5 a line make 10 lines.
        layout.MaxPerLine = 5;
        for (int i = 0; i < 50; i++)
        {
            var entry = new GameObject($"Entry{i}");
            entry.Transform.SetParent(grid.Transform, false);
            var label = entry.AddComponent<UILabel>();
            // Alternates Latin and Chinese text, so both kinds of label are part of the measured
            // build.
            label.Text = i % 2 == 0 ? $"Level {i}" : $"第{i}关";
            label.FontSize = 24f;
            entry.AddComponent<UIButton>();
        }
        // Runs after the loop because the entries must already be children of the grid to be laid
        // out.
        layout.Reposition();

        var frame = new RenderFrame();
        var renderer = host.Runtime.GetSystem<RenderSystem>();
        // Untimed frames first, so that first-call compilation and start-up work weigh less on the
        // figures.
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            renderer.BuildFrame(frame);
        }

        var times = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            // The host's step stays ahead of both readings, so game updates count neither as build
            // time nor as allocation.
            host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            renderer.BuildFrame(frame);
            // Takes the time before the allocation counter is read again, which keeps that call
            // out of the measurement.
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The percentiles below are read by index from the sorted times: with 2000 frames, the
        // median is entry 1000 and p95 entry 1900.
        Array.Sort(times);
        Console.WriteLine($"render: {frames} frames, {frame.World.Count} world + {frame.Ui.Count} UI commands per frame");
        Console.WriteLine($"  build median {times[frames / 2]:F4} ms, p95 {times[frames * 95 / 100]:F4} ms, max {times[^1]:F4} ms");
        Console.WriteLine($"  allocated {allocated / (double)frames:F1} bytes per frame");
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"  fill of the sprites' whole rectangles at 1280x720 (the window trims them to their pictures): {Fill(frame, 1280, 720):F2} screen areas per frame"));
        return 0;
    }

    /// <summary>Screen areas the frame's sprite rectangles cover, each clipped to the screen; text is left out.</summary>
    static double Fill(RenderFrame frame, int width, int height)
    {
        var screen = new Vector2(width, height);
        // OrthographicSize is half the visible height, so 720 pixels at size 20 give 18 pixels per
        // unit.
        float ppu = height / (2f * frame.OrthographicSize);
        var centre = screen / 2f;
        // Matrices apply left to right: move the camera to the origin, scale with y flipped
        // because screen y grows downwards, then shift to the screen's centre. A point one unit
        // above the camera lands at (640, 342).
        var world = Matrix3x2.CreateTranslation(-frame.CameraPosition) * Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(centre);
        float uiScale = height / frame.UiSize.Y;
        // UI coordinates also start at the centre with y up, but ignore the camera; the overlay
        // shares this mapping.
        var ui = Matrix3x2.CreateScale(uiScale, -uiScale) * Matrix3x2.CreateTranslation(centre);
        double pixels = Cover(frame.World, world, screen) + Cover(frame.Ui, ui, screen) + Cover(frame.Overlay, ui, screen);
        // Overlapping sprites add up, so the result can exceed 1; the cast makes the division
        // floating-point.
        return pixels / (width * (double)height);
    }

    static double Cover(DrawList list, Matrix3x2 toScreen, Vector2 screen)
    {
        double sum = 0;
        foreach (ref readonly var c in list.AsSpan())
        {
            // Text and fully transparent sprites add nothing to the sum.
            if (c.Kind != DrawKind.Sprite || c.Color.A <= 0f)
                continue;
            var place = Matrix3x2.CreateRotation(c.Rotation) * Matrix3x2.CreateTranslation(c.Position) * toScreen;
            // The pivot is a fraction of the size: pivot (0.5, 0.5) with size (2, 2) puts this
            // corner at (-1, -1), so the rotation turns about the pivot.
            var origin = -c.Pivot * c.Size;
            var a = Vector2.Transform(origin, place);
            var b = Vector2.Transform(origin + new Vector2(c.Size.X, 0f), place);
            var d = Vector2.Transform(origin + c.Size, place);
            var e = Vector2.Transform(origin + new Vector2(0f, c.Size.Y), place);
            // Splits the rectangle along its a-d diagonal into two triangles that share no area,
            // so nothing is counted twice.
            sum += ScreenArea.ClippedTriangle(a, b, d, Vector2.Zero, screen) + ScreenArea.ClippedTriangle(a, d, e, Vector2.Zero, screen);
        }
        return sum;
    }
}
