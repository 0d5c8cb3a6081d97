using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Tumbledown.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tumbledown.Desktop.Rendering;

/// <summary>One command's share of a frame's fill: its layer (0 world, 1 UI, 2 overlay), place in the list, sprite (-1 solid, -2 text), pixels and alpha.</summary>
public readonly record struct CommandFill(int Layer, int Index, int Sprite, double Pixels, float Alpha);

/// <summary>
/// Draws a <see cref="RenderFrame"/>: the world through its orthographic camera, then the UI root and
/// the overlay in virtual pixels. All three share one letterboxed viewport of the UI's aspect, so the
/// world and the UI line up in any window and the bars stay black. Nothing here allocates per frame.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly QuadBatch batch;
    readonly SpriteAtlas atlas;
    readonly SpriteCatalog catalog;
    readonly GameFont? font;
    readonly SpriteGeometry geometry = new();
    readonly RuntimeTextures runtimeTextures;
    XnaRect[] clipStack = new XnaRect[16];
    int clipDepth;
    XnaRect viewportRect;

    public FrameRenderer(GraphicsDevice device, SpriteAtlas atlas, SpriteCatalog catalog, GameFont? font)
    {
        this.device = device;
        this.atlas = atlas;
        this.catalog = catalog;
        this.font = font;
        batch = new QuadBatch(device);
        runtimeTextures = new RuntimeTextures(device);
    }

    /// <summary>Draw calls of the last frame (for the frame-time report).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Counts each frame's fill (and which commands make it) when enabled; measured runs only.</summary>
    public bool MeasureFill
    {
        get => batch.Fill.Enabled;
        set => batch.Fill.Enabled = value;
    }

    /// <summary>Pixels of the last frame, blended and opaque, over the letterboxed screen's area.</summary>
    public double LastBlendedAreas { get; private set; }

    public double LastOpaqueAreas { get; private set; }

    /// <summary>The last frame's commands that filled the most, largest first (when measuring fill).</summary>
    public IReadOnlyList<CommandFill> LargestFills => largest;

    readonly List<CommandFill> largest = new(LargestKept + 1);
    int layerIndex;
    ScreenDim dim = ScreenDim.None;
    float shade = 1f;

    Matrix3x2 uiToWindow;
    Matrix3x2 worldToWindow;
    float uiScale;
    float worldScale;
    bool hasWorld;

    // Where this frame may draw: the viewport, or the part of it being drawn again.
    XnaRect limit;

    /// <summary>
    /// Draws <paramref name="frame"/>. With <paramref name="damage"/> only its rectangles are drawn
    /// again, over a target that still holds the previous frame.
    /// </summary>
    public void Draw(RenderFrame frame, int windowWidth, int windowHeight, DamageRegion? damage = null)
    {
        Layout(frame, windowWidth, windowHeight);

        // Clearing is far cheaper than a full-window quad on a software rasteriser: clear to the
        // background and paint only the bars black.
        // A dim over the whole screen is not drawn: what lies under it is drawn darker instead.
        dim = ScreenDim.Find(frame);
        shade = dim.Shade;
        var background = Shaded(Premultiplied(frame.Background.WithAlpha(1f)));
        if (damage == null)
            device.Clear(background);
        batch.Begin(windowWidth, windowHeight);
        largest.Clear();
        if (damage == null)
        {
            batch.SetScissor(null);
            FillBars(windowWidth, windowHeight);
            DrawLayers(frame, viewportRect);
        }
        else
        {
            foreach (var part in damage.Rectangles)
            {
                var area = XnaRect.Intersect(viewportRect, part);
                if (area.IsEmpty)
                    continue;
                batch.SetScissor(area);
                FillRect(area, background);
                DrawLayers(frame, area);
            }
        }
        batch.Flush();
        batch.SetScissor(null);
        LastDrawCalls = batch.DrawCalls;
        double screen = Math.Max(1.0, (double)viewportRect.Width * viewportRect.Height);
        LastBlendedAreas = batch.Fill.BlendedPixels / screen;
        LastOpaqueAreas = batch.Fill.OpaquePixels / screen;
    }

    /// <summary>The world, the UI and the overlay, clipped to <paramref name="area"/>.</summary>
    void DrawLayers(RenderFrame frame, XnaRect area)
    {
        limit = area;
        clipDepth = 0;
        shade = dim.Shade;
        batch.SetScissor(limit);
        layerIndex = 0;
        if (hasWorld)
            DrawLayer(frame.World, worldToWindow, worldScale, frame.CameraRotation);
        layerIndex = 1;
        DrawLayer(frame.Ui, uiToWindow, uiScale, 0f);
        layerIndex = 2;
        DrawLayer(frame.Overlay, uiToWindow, uiScale, 0f);
    }

    /// <summary>Copies a picture drawn earlier (a render target of the window's size) to the window unchanged.</summary>
    public void Present(Texture2D picture, int windowWidth, int windowHeight)
    {
        batch.Begin(windowWidth, windowHeight);
        batch.SetScissor(null);
        batch.Opaque = true;
        batch.Exact = true;
        batch.Quad(picture, new XnaVector2(0, 0), new XnaVector2(windowWidth, 0), new XnaVector2(windowWidth, windowHeight), new XnaVector2(0, windowHeight),
            new XnaVector2(0, 0), new XnaVector2(1, 0), new XnaVector2(1, 1), new XnaVector2(0, 1), XnaColor.White);
        batch.Exact = false;
    }

    /// <summary>Beyond this many changed commands a frame is drawn whole: measuring them would cost more than it saves.</summary>
    const int MostChangedCommands = 48;

    // Antialiased edges and text outlines reach a little past the triangles' own corners.
    const int DamageMargin = 3;

    DamageRegion? measuredRegion;
    int measuredChanges;
    bool measuredVisible;

    /// <summary>
    /// Fills <paramref name="region"/> with the window rectangles that differ between
    /// <paramref name="previous"/> (drawn last) and <paramref name="next"/>: where changed commands
    /// were and where they are now. The region is empty when nothing visible changed. False when the
    /// frames cannot be compared command by command (another camera, a changed clip or dim, too many
    /// changes), so the next one must be drawn whole. The camera may have moved from
    /// <paramref name="paintedCamera"/>, where it was when the picture drawn over was drawn whole, by
    /// no more than <paramref name="worldTolerance"/>. <paramref name="worldChanged"/> says whether
    /// any of the visible change is in the world.
    /// </summary>
    public bool Damage(RenderFrame previous, RenderFrame next, Vector2 paintedCamera, int windowWidth, int windowHeight, float worldTolerance, float uiTolerance, DamageRegion region, out bool worldChanged)
    {
        worldChanged = true;
        region.Clear();
        var crept = Vector2.Abs(next.CameraPosition - paintedCamera);
        if (previous.HasCamera != next.HasCamera || MathF.Max(crept.X, crept.Y) > worldTolerance
            || previous.OrthographicSize != next.OrthographicSize || previous.CameraRotation != next.CameraRotation
            || previous.Background != next.Background || previous.UiSize != next.UiSize
            || ScreenDim.Find(previous) != ScreenDim.Find(next))
            return false;
        Layout(next, windowWidth, windowHeight);
        batch.Flush();
        batch.Measuring = true;
        measuredRegion = region;
        measuredChanges = 0;
        measuredVisible = false;
        try
        {
            if (hasWorld && !MeasureChanges(previous.World, next.World, worldToWindow, worldScale, next.CameraRotation, worldTolerance))
                return false;
            worldChanged = measuredVisible;
            return MeasureChanges(previous.Ui, next.Ui, uiToWindow, uiScale, 0f, uiTolerance)
                && MeasureChanges(previous.Overlay, next.Overlay, uiToWindow, uiScale, 0f, uiTolerance);
        }
        finally
        {
            batch.Measuring = false;
            measuredRegion = null;
        }
    }

    bool MeasureChanges(DrawList before, DrawList after, Matrix3x2 toWindow, float unitsToPixels, float layerRotation, float tolerance)
    {
        var was = before.AsSpan();
        var now = after.AsSpan();
        var changes = new CommandChanges(was, now, tolerance);
        while (changes.Next(out int wasIndex, out int nowIndex))
        {
            bool measured = wasIndex < 0 ? MeasureChange(now[nowIndex], now[nowIndex], false, toWindow, unitsToPixels, layerRotation)
                : nowIndex < 0 ? MeasureChange(was[wasIndex], was[wasIndex], false, toWindow, unitsToPixels, layerRotation)
                : MeasureChange(was[wasIndex], now[nowIndex], true, toWindow, unitsToPixels, layerRotation);
            if (!measured)
                return false;
        }
        return true;
    }

    /// <summary>Adds where <paramref name="was"/> and, when <paramref name="both"/>, <paramref name="now"/> are drawn to the region; false when a frame must be drawn whole.</summary>
    bool MeasureChange(in DrawCommand was, in DrawCommand now, bool both, Matrix3x2 toWindow, float unitsToPixels, float layerRotation)
    {
        if (IsClip(was) || IsClip(now) || ++measuredChanges > MostChangedCommands)
            return false;
        batch.ResetMeasure();
        MeasureCommand(was, toWindow, unitsToPixels, layerRotation);
        if (both)
            MeasureCommand(now, toWindow, unitsToPixels, layerRotation);
        var min = batch.MeasuredMin;
        var max = batch.MeasuredMax;
        if (min.X > max.X)
            return true;
        int x0 = (int)MathF.Floor(min.X) - DamageMargin, y0 = (int)MathF.Floor(min.Y) - DamageMargin;
        int x1 = (int)MathF.Ceiling(max.X) + DamageMargin, y1 = (int)MathF.Ceiling(max.Y) + DamageMargin;
        var area = XnaRect.Intersect(new XnaRect(x0, y0, x1 - x0, y1 - y0), viewportRect);
        if (area.IsEmpty)
            return true;
        measuredVisible = true;
        measuredRegion!.Add(area);
        return true;
    }

    static bool IsClip(in DrawCommand c) => c.Kind is DrawKind.PushClip or DrawKind.PopClip;

    void MeasureCommand(in DrawCommand c, Matrix3x2 toWindow, float unitsToPixels, float layerRotation)
    {
        if (c.Kind == DrawKind.Sprite)
            DrawSprite(c, toWindow);
        else if (c.Kind == DrawKind.Text)
            DrawText(c, toWindow, unitsToPixels, layerRotation);
    }

    /// <summary>The letterboxed viewport and the layers' transforms to window pixels for <paramref name="frame"/>.</summary>
    void Layout(RenderFrame frame, int windowWidth, int windowHeight)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight, frame.UiSize.X, frame.UiSize.Y);
        float vw = frame.UiSize.X * box.Scale, vh = frame.UiSize.Y * box.Scale;
        viewportRect = Rounded(box.OffsetX, box.OffsetY, vw, vh);
        uiScale = box.Scale;
        uiToWindow = Matrix3x2.CreateScale(box.Scale, -box.Scale)
            * Matrix3x2.CreateTranslation(box.OffsetX + vw / 2f, box.OffsetY + vh / 2f);
        hasWorld = frame.HasCamera && frame.OrthographicSize > 0;
        if (!hasWorld)
            return;
        worldScale = vh / (2f * frame.OrthographicSize);
        worldToWindow = Matrix3x2.CreateTranslation(-frame.CameraPosition)
            * Matrix3x2.CreateRotation(-frame.CameraRotation)
            * Matrix3x2.CreateScale(worldScale, -worldScale)
            * Matrix3x2.CreateTranslation(box.OffsetX + vw / 2f, box.OffsetY + vh / 2f);
    }

    void FillBars(int windowWidth, int windowHeight)
    {
        if (viewportRect.X > 0)
        {
            FillRect(new XnaRect(0, 0, viewportRect.X, windowHeight), XnaColor.Black);
            FillRect(new XnaRect(viewportRect.Right, 0, windowWidth - viewportRect.Right, windowHeight), XnaColor.Black);
        }
        if (viewportRect.Y > 0)
        {
            FillRect(new XnaRect(0, 0, windowWidth, viewportRect.Y), XnaColor.Black);
            FillRect(new XnaRect(0, viewportRect.Bottom, windowWidth, windowHeight - viewportRect.Bottom), XnaColor.Black);
        }
    }

    void DrawLayer(DrawList list, Matrix3x2 toWindow, float unitsToPixels, float layerRotation)
    {
        var commands = list.AsSpan();
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (i == dim.Index && layerIndex == dim.Layer)
            {
                shade = 1f;
                continue;
            }
            double filled = batch.Fill.Pixels;
            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(c, toWindow);
                    break;
                case DrawKind.Text:
                    batch.Opaque = false;
                    DrawText(c, toWindow, unitsToPixels, layerRotation);
                    break;
                case DrawKind.PushClip:
                    PushClip(c.Clip, toWindow);
                    break;
                case DrawKind.PopClip:
                    PopClip();
                    break;
            }
            if (batch.Fill.Enabled)
                NoteFill(i, c, batch.Fill.Pixels - filled);
        }
        // A layer that forgot a PopClip must not clip the next one.
        clipDepth = 0;
        batch.SetScissor(limit);
    }

    const int LargestKept = 12;

    void NoteFill(int index, in DrawCommand c, double pixels)
    {
        if (pixels <= 0)
            return;
        var entry = new CommandFill(layerIndex, index, c.Kind == DrawKind.Text ? -2 : c.Sprite, pixels, c.Color.A);
        int at = 0;
        while (at < largest.Count && largest[at].Pixels >= pixels)
            at++;
        if (at >= LargestKept)
            return;
        largest.Insert(at, entry);
        if (largest.Count > LargestKept)
            largest.RemoveAt(LargestKept);
    }

    void DrawSprite(in DrawCommand c, Matrix3x2 toWindow)
    {
        if (c.Color.A <= 0f)
            return;
        AtlasRegion region;
        Vector2 viewBox;
        Vector4 border;
        Texture2D texture;
        bool solid = c.Sprite < 0;
        if (solid)
        {
            region = atlas.White;
            viewBox = Vector2.One;
            border = Vector4.Zero;
            texture = atlas.Page(region.Page);
        }
        else
        {
            var info = catalog.Get(c.Sprite);
            if (info == null)
                return;
            if (c.Sprite < atlas.Regions.Length)
            {
                region = atlas.Regions[c.Sprite];
                texture = atlas.Page(region.Page);
            }
            else if (catalog.Runtime(c.Sprite) is { } picture)
            {
                texture = runtimeTextures.Get(c.Sprite, picture);
                region = new AtlasRegion(-1, 0f, 0f, 1f, 1f, picture.Width / info.ViewBoxSize.X);
            }
            else
            {
                return;
            }
            if (region.IsEmpty)
                return;
            viewBox = info.ViewBoxSize;
            border = info.Border;
        }
        var transform = Matrix3x2.CreateRotation(c.Rotation) * Matrix3x2.CreateTranslation(c.Position) * toWindow;
        var trim = region.Trim;
        // Tiles meet in T-junctions, which only a square picture rasterises without pinholes.
        if (transform.M12 != 0f || transform.M21 != 0f)
            trim = trim with { Hidden = 0 };
        geometry.Build(c, viewBox, border, trim);
        if (geometry.VertexCount == 0)
            return;
        batch.Opaque = region.Opaque && c.Color.A >= 1f && CoversTheScreen(geometry.Positions, transform);
        var color = Shaded(Premultiplied(c.Color));
        var positions = geometry.Positions;
        var uvs = geometry.Uvs;
        float du = region.U1 - region.U0, dv = region.V1 - region.V0;
        for (int v = 0; v + 2 < positions.Length; v += 3)
        {
            batch.Triangle(texture,
                Xna(Vector2.Transform(positions[v], transform)),
                Xna(Vector2.Transform(positions[v + 1], transform)),
                Xna(Vector2.Transform(positions[v + 2], transform)),
                new XnaVector2(region.U0 + uvs[v].X * du, region.V0 + uvs[v].Y * dv),
                new XnaVector2(region.U0 + uvs[v + 1].X * du, region.V0 + uvs[v + 1].Y * dv),
                new XnaVector2(region.U0 + uvs[v + 2].X * du, region.V0 + uvs[v + 2].Y * dv),
                color);
        }
    }

    /// <summary>
    /// Whether the picture lies square over the whole viewport. Only then may it skip blending: its
    /// outermost texels filter against the atlas's transparent padding, and drawn unblended those
    /// edges would show as dark seams where two solid pieces meet.
    /// </summary>
    bool CoversTheScreen(ReadOnlySpan<Vector2> positions, Matrix3x2 transform)
    {
        if (transform.M12 != 0f || transform.M21 != 0f)
            return false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in positions)
        {
            var q = Vector2.Transform(p, transform);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        return min.X <= viewportRect.Left && min.Y <= viewportRect.Top && max.X >= viewportRect.Right && max.Y >= viewportRect.Bottom;
    }

    void DrawText(in DrawCommand c, Matrix3x2 toWindow, float unitsToPixels, float layerRotation)
    {
        if (font == null || string.IsNullOrEmpty(c.Text) || c.Color.A <= 0f || !(c.FontSize > 0f))
            return;
        float exactPixels = c.FontSize * unitsToPixels;
        int pixels = Math.Clamp((int)MathF.Round(exactPixels), 1, 512);
        if (exactPixels < 1f)
            return;
        float scale = exactPixels / pixels;
        float boxWidth = MathF.Abs(c.Size.X) * unitsToPixels / scale;
        float boxHeight = MathF.Abs(c.Size.Y) * unitsToPixels / scale;
        int wrap = c.Wrap && boxWidth >= 1f ? (int)MathF.Floor(boxWidth) : 0;
        var layout = font.LayoutAt(c.Text, pixels, wrap);
        var face = font.FontAt(pixels);

        var anchor = Xna(Vector2.Transform(c.Position, toWindow));
        // Window pixels run y down, so a counter-clockwise turn in the layer is clockwise here.
        float rotation = -(c.Rotation - layerRotation);
        float left = -c.Pivot.X * boxWidth;
        float top = -(1f - c.Pivot.Y) * boxHeight + (boxHeight - layout.Height) / 2f;
        var color = Shaded(Premultiplied(c.Color));
        bool outlined = c.Effect.A > 0f;
        var effectColor = Shaded(Premultiplied(c.Effect));
        // Small text gets a 1 px outline from the four diagonals (half the overdraw of eight, and
        // the gaps close at that size); larger text a 2 px one from all eight directions.
        bool thick = pixels >= 28;
        float outline = thick ? 2f : 1f;
        int firstOffset = thick ? 0 : 4;
        var scaleVector = new XnaVector2(scale, scale);

        for (int line = 0; line < layout.LineCount; line++)
        {
            if (layout.Lengths[line] == 0)
                continue;
            float width = layout.Widths[line];
            float x = c.Align switch
            {
                TextAlign.Center => left + (boxWidth - width) / 2f,
                TextAlign.Right => left + boxWidth - width,
                _ => left,
            };
            float y = top + line * layout.LineHeight;
            var segment = new StringSegment(c.Text, layout.Starts[line], layout.Lengths[line]);
            // The origin is the anchor seen from the line's top-left, in unscaled glyph pixels.
            var origin = new XnaVector2(-x, -y);
            if (outlined)
            {
                for (int k = firstOffset; k < OutlineOffsets.Length; k++)
                {
                    var offset = OutlineOffsets[k] * outline;
                    face.DrawText(batch, segment, anchor + offset, effectColor, rotation, origin, scaleVector);
                }
            }
            face.DrawText(batch, segment, anchor, color, rotation, origin, scaleVector);
        }
    }

    static readonly XnaVector2[] OutlineOffsets =
    [
        new(0, -1), new(-1, 0), new(1, 0), new(0, 1), new(-1, -1), new(1, -1), new(-1, 1), new(1, 1),
    ];

    void PushClip(RectF clip, Matrix3x2 toWindow)
    {
        var a = Vector2.Transform(new Vector2(clip.X, clip.Y), toWindow);
        var b = Vector2.Transform(new Vector2(clip.Right, clip.Top), toWindow);
        var d = Vector2.Transform(new Vector2(clip.X, clip.Top), toWindow);
        var e = Vector2.Transform(new Vector2(clip.Right, clip.Y), toWindow);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(d.X, e.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(d.X, e.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(d.Y, e.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(d.Y, e.Y));
        var rect = XnaRect.Intersect(Rounded(minX, minY, maxX - minX, maxY - minY), Current());
        if (clipDepth == clipStack.Length)
            Array.Resize(ref clipStack, clipStack.Length * 2);
        clipStack[clipDepth++] = rect;
        batch.SetScissor(rect);
    }

    void PopClip()
    {
        if (clipDepth > 0)
            clipDepth--;
        batch.SetScissor(Current());
    }

    XnaRect Current() => clipDepth > 0 ? clipStack[clipDepth - 1] : limit;

    void FillRect(XnaRect r, XnaColor color)
    {
        batch.Opaque = color.A == 255;
        var white = atlas.White;
        var uv = new XnaVector2(white.U0, white.V0);
        batch.Quad(atlas.Page(white.Page),
            new XnaVector2(r.Left, r.Top), new XnaVector2(r.Right, r.Top), new XnaVector2(r.Right, r.Bottom), new XnaVector2(r.Left, r.Bottom),
            uv, uv, uv, uv, color);
    }

    static XnaRect Rounded(float x, float y, float w, float h)
    {
        int x0 = (int)MathF.Round(x), y0 = (int)MathF.Round(y);
        int x1 = (int)MathF.Round(x + w), y1 = (int)MathF.Round(y + h);
        return new XnaRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static XnaVector2 Xna(Vector2 v) => new(v.X, v.Y);

    /// <summary>A premultiplied colour darkened by the dim still to come; its coverage stays.</summary>
    XnaColor Shaded(XnaColor c) => shade >= 1f ? c : new XnaColor((byte)(c.R * shade + 0.5f), (byte)(c.G * shade + 0.5f), (byte)(c.B * shade + 0.5f), c.A);

    /// <summary>The engine's straight-alpha colour as the premultiplied colour the blend state expects.</summary>
    public static XnaColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        batch.Dispose();
        runtimeTextures.Dispose();
    }
}
