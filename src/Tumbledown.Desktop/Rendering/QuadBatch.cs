using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// Collects textured triangles in window pixels and draws them in as few calls as the textures
/// allow. Colours are premultiplied, like the atlas and the font's glyph pages. FontStashSharp draws
/// its glyph quads through the same batch, so text and sprites keep their order. Triangles marked
/// opaque are drawn without blending, which spares a software rasteriser reading the screen back.
/// </summary>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    const int MaxVertices = 8192;

    // Bilinear within the nearest mip level: trilinear's second level costs a software rasteriser
    // dearly and shows no difference at the sizes sprites are drawn.
    static readonly SamplerState Sampler = new()
    {
        Filter = TextureFilter.LinearMipPoint,
        AddressU = TextureAddressMode.Clamp,
        AddressV = TextureAddressMode.Clamp,
        // The nearest level may be up to a third smaller than the picture on screen, which blurs
        // thin lines (spokes, outlines); half a level of bias always takes the larger one.
        MipMapLevelOfDetailBias = -0.5f,
    };

    readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    readonly short[] indices = new short[MaxVertices * 3 / 2];
    readonly BasicEffect effect;
    readonly RasterizerState scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    readonly RasterizerState scissorOff = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    int vertexCount;
    int indexCount;
    Texture2D? texture;
    Rectangle? scissor;
    Rectangle window;
    bool opaque;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Draw calls issued since the last <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Counts the pixels drawn when enabled (measured runs).</summary>
    public FillMeter Fill { get; } = new();

    /// <summary>Whether the triangles that follow are drawn without blending (solid pictures at full opacity).</summary>
    public bool Opaque
    {
        get => opaque;
        set
        {
            if (value == opaque)
                return;
            Flush();
            opaque = value;
        }
    }

    /// <summary>
    /// Whether textures are sampled texel for texel (a picture copied at its own size): the
    /// software rasteriser has a fast path for unfiltered, unblended copies.
    /// </summary>
    public bool Exact
    {
        get => exact;
        set
        {
            if (value == exact)
                return;
            Flush();
            exact = value;
        }
    }

    bool exact;

    public void Begin(int windowWidth, int windowHeight)
    {
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, windowWidth, windowHeight, 0, 0, 1);
        vertexCount = indexCount = 0;
        texture = null;
        scissor = null;
        opaque = false;
        window = new Rectangle(0, 0, windowWidth, windowHeight);
        DrawCalls = 0;
        Fill.Clear();
    }

    /// <summary>Clips everything after it to <paramref name="rect"/> (window pixels), or stops clipping when null.</summary>
    public void SetScissor(Rectangle? rect)
    {
        if (rect == scissor)
            return;
        Flush();
        scissor = rect;
    }

    /// <summary>
    /// While set, the triangles handed over are not drawn: they only widen <see cref="MeasuredMin"/>
    /// and <see cref="MeasuredMax"/>, the window-pixel bounds of what would have been drawn.
    /// </summary>
    public bool Measuring { get; set; }

    public Vector2 MeasuredMin { get; private set; }

    public Vector2 MeasuredMax { get; private set; }

    public void ResetMeasure()
    {
        MeasuredMin = new Vector2(float.MaxValue);
        MeasuredMax = new Vector2(float.MinValue);
    }

    void Measure(Vector2 p)
    {
        MeasuredMin = Vector2.Min(MeasuredMin, p);
        MeasuredMax = Vector2.Max(MeasuredMax, p);
    }

    public void Quad(Texture2D tex, in Vector2 p0, in Vector2 p1, in Vector2 p2, in Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        if (Measuring)
        {
            Measure(p0);
            Measure(p1);
            Measure(p2);
            Measure(p3);
            return;
        }
        if (OutsideScissor(p0, p1, p2, p3))
            return;
        Reserve(tex, 4, 6);
        int v = vertexCount;
        vertices[v] = new VertexPositionColorTexture(new Vector3(p0, 0), color, uv0);
        vertices[v + 1] = new VertexPositionColorTexture(new Vector3(p1, 0), color, uv1);
        vertices[v + 2] = new VertexPositionColorTexture(new Vector3(p2, 0), color, uv2);
        vertices[v + 3] = new VertexPositionColorTexture(new Vector3(p3, 0), color, uv3);
        AddQuadIndices(v);
        vertexCount += 4;
        CountQuad(p0, p1, p2, p3);
    }

    void CountQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        if (!Fill.Enabled)
            return;
        var clip = scissor ?? window;
        Fill.Add(p0, p1, p2, clip, opaque);
        Fill.Add(p0, p2, p3, clip, opaque);
    }

    public void Triangle(Texture2D tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 uv0, Vector2 uv1, Vector2 uv2, Color color)
    {
        if (Measuring)
        {
            Measure(p0);
            Measure(p1);
            Measure(p2);
            return;
        }
        if (OutsideScissor(p0, p1, p2, p2))
            return;
        Reserve(tex, 3, 3);
        int v = vertexCount;
        vertices[v] = new VertexPositionColorTexture(new Vector3(p0, 0), color, uv0);
        vertices[v + 1] = new VertexPositionColorTexture(new Vector3(p1, 0), color, uv1);
        vertices[v + 2] = new VertexPositionColorTexture(new Vector3(p2, 0), color, uv2);
        indices[indexCount++] = (short)v;
        indices[indexCount++] = (short)(v + 1);
        indices[indexCount++] = (short)(v + 2);
        vertexCount += 3;
        if (Fill.Enabled)
            Fill.Add(p0, p1, p2, scissor ?? window, opaque);
    }

    // FontStashSharp hands over glyph corners in the order top-left, top-right, bottom-left, bottom-right.
    public void DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (Measuring)
        {
            Measure(Flat(topLeft));
            Measure(Flat(topRight));
            Measure(Flat(bottomLeft));
            Measure(Flat(bottomRight));
            return;
        }
        if (OutsideScissor(Flat(topLeft), Flat(topRight), Flat(bottomLeft), Flat(bottomRight)))
            return;
        Reserve(tex, 4, 6);
        int v = vertexCount;
        vertices[v] = topLeft;
        vertices[v + 1] = topRight;
        vertices[v + 2] = bottomRight;
        vertices[v + 3] = bottomLeft;
        AddQuadIndices(v);
        vertexCount += 4;
        if (Fill.Enabled)
            CountQuad(Flat(topLeft), Flat(topRight), Flat(bottomRight), Flat(bottomLeft));
    }

    /// <summary>
    /// Whether the corners lie wholly beyond one edge of the scissor. Such triangles would draw
    /// nothing, but the rasteriser would still transform and bin them: a small part of the window
    /// drawn again hands it the whole frame's geometry.
    /// </summary>
    bool OutsideScissor(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (scissor is not Rectangle r)
            return false;
        return MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) <= r.Left
            || MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) >= r.Right
            || MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) <= r.Top
            || MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) >= r.Bottom;
    }

    static Vector2 Flat(in VertexPositionColorTexture v) => new(v.Position.X, v.Position.Y);

    void AddQuadIndices(int v)
    {
        indices[indexCount++] = (short)v;
        indices[indexCount++] = (short)(v + 1);
        indices[indexCount++] = (short)(v + 2);
        indices[indexCount++] = (short)v;
        indices[indexCount++] = (short)(v + 2);
        indices[indexCount++] = (short)(v + 3);
    }

    void Reserve(Texture2D tex, int verts, int idx)
    {
        if (!ReferenceEquals(tex, texture) || vertexCount + verts > vertices.Length || indexCount + idx > indices.Length)
        {
            Flush();
            texture = tex;
        }
    }

    public void Flush()
    {
        if (indexCount == 0 || texture == null)
        {
            vertexCount = indexCount = 0;
            return;
        }
        var device = GraphicsDevice;
        device.BlendState = opaque ? BlendState.Opaque : BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.SamplerStates[0] = Exact ? SamplerState.PointClamp : Sampler;
        if (scissor is Rectangle r)
        {
            device.RasterizerState = scissorOn;
            device.ScissorRectangle = r;
        }
        else
        {
            device.RasterizerState = scissorOff;
        }
        effect.Texture = texture;
        // A copy's vertices are all white: without the colour the rasteriser's shader is simpler.
        effect.VertexColorEnabled = !exact;
        // BasicEffect has one pass; indexing it skips the collection's boxed enumerator.
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
        DrawCalls++;
        vertexCount = indexCount = 0;
    }

    public void Dispose()
    {
        effect.Dispose();
        scissorOn.Dispose();
        scissorOff.Dispose();
    }
}
