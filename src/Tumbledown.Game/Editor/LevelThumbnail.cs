using System.Numerics;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Game.Editor;

/// <summary>
/// A small picture of a level drawn straight from its document: sky, the ground lines filled to
/// their depth, a dot per placed piece (hazards red, placers gold, the rest wood) and the two spawns.
/// Cheap enough to draw for every level of the list each time it is built.
/// </summary>
public static class LevelThumbnail
{
    public const int Width = 208;
    public const int Height = 117;

    static readonly Color SkyTop = Color.FromBytes(0x8E, 0xC9, 0xE8, 255);
    static readonly Color SkyBottom = Color.FromBytes(0xDD, 0xF1, 0xF7, 255);
    static readonly Color GroundColor = Color.FromBytes(0x4B, 0x4C, 0x4E, 255);
    static readonly Color Outline = Color.FromBytes(0x2B, 0x21, 0x18, 255);
    static readonly Color Danger = Color.FromBytes(0xE2, 0x48, 0x3D, 255);
    static readonly Color Gold = Color.FromBytes(0xF4, 0xC5, 0x42, 255);
    static readonly Color Wood = Color.FromBytes(0xB5, 0x79, 0x3F, 255);

    const int MinGroundPixels = 7;
    const string HazardFolder = "prefabs/hazards/";
    const string Placer = "prefabs/scenery/placer";

    /// <summary>The picture, <see cref="Width"/> × <see cref="Height"/>, premultiplied RGBA rows from the top.</summary>
    public static RuntimePicture Draw(EditedLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var pixels = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            var sky = Color.Lerp(SkyTop, SkyBottom, y / (float)(Height - 1));
            for (int x = 0; x < Width; x++)
                Put(pixels, x, y, sky);
        }
        var frame = Frame(level);
        foreach (var chain in level.Ground)
            Ground(pixels, chain, frame);
        foreach (var piece in level.Placed)
        {
            var colour = piece.Template.StartsWith(HazardFolder, StringComparison.Ordinal) ? Danger : piece.Template == Placer ? Gold : Wood;
            Dot(pixels, frame.ToPixel(piece.Position), 3, colour);
        }
        if (level.VehicleSpawn is { } v)
            Dot(pixels, frame.ToPixel(v), 3, EditorView.VehicleColor);
        if (level.NoVehicleSpawn is { } d)
            Dot(pixels, frame.ToPixel(d), 2, EditorView.DollColor);
        return new RuntimePicture(Width, Height, pixels);
    }

    /// <summary>World to pixels: what the level holds, with a margin, fitted whole and centred.</summary>
    readonly record struct View(Vector2 Centre, float Scale)
    {
        public Vector2 ToPixel(Vector2 world) => new(Width / 2f + (world.X - Centre.X) * Scale, Height / 2f - (world.Y - Centre.Y) * Scale);

        public float WorldX(int px) => Centre.X + (px + 0.5f - Width / 2f) / Scale;

        public float WorldY(int py) => Centre.Y - (py + 0.5f - Height / 2f) / Scale;
    }

    static View Frame(EditedLevel level)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        void Take(Vector2 p)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                return;
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        foreach (var chain in level.Ground)
            chain.Points.ForEach(Take);
        foreach (var piece in level.Placed)
            Take(piece.Position);
        if (level.VehicleSpawn is { } v)
            Take(v);
        if (level.NoVehicleSpawn is { } d)
            Take(d);
        if (lo.X > hi.X)
            return new View(Vector2.Zero, 1f);
        var size = Vector2.Max(hi - lo, new Vector2(1f)) * 1.1f;
        float scale = MathF.Min(Width / size.X, Height / size.Y);
        return new View((lo + hi) / 2f, scale);
    }

    static void Ground(byte[] pixels, GroundChain chain, View view)
    {
        if (chain.Points.Count < 2 || !(chain.Thickness > 0f))
            return;
        for (int x = 0; x < Width; x++)
        {
            if (chain.HeightAt(view.WorldX(x)) is not { } top || !float.IsFinite(top))
                continue;
            int from = (int)MathF.Floor(view.ToPixel(new Vector2(0f, top)).Y);
            // Thin ground in a wide level would be a hairline; it is drawn at least a few pixels deep.
            int to = Math.Max(from + MinGroundPixels, (int)MathF.Ceiling(view.ToPixel(new Vector2(0f, top - chain.Thickness)).Y));
            for (int y = Math.Max(0, from); y <= Math.Min(Height - 1, to); y++)
                Put(pixels, x, y, y - from < 2 ? Outline : GroundColor);
        }
    }

    static void Dot(byte[] pixels, Vector2 at, int radius, Color colour)
    {
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y))
            return;
        int cx = (int)at.X, cy = (int)at.Y;
        for (int y = cy - radius - 1; y <= cy + radius + 1; y++)
        {
            for (int x = cx - radius - 1; x <= cx + radius + 1; x++)
            {
                if (x < 0 || y < 0 || x >= Width || y >= Height)
                    continue;
                int dx = x - cx, dy = y - cy, r2 = dx * dx + dy * dy;
                if (r2 <= radius * radius)
                    Put(pixels, x, y, colour);
                else if (r2 <= (radius + 1) * (radius + 1))
                    Put(pixels, x, y, Outline);
            }
        }
    }

    /// <summary>Opaque colours only, so premultiplied is plain.</summary>
    static void Put(byte[] pixels, int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        pixels[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f);
        pixels[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f);
        pixels[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f);
        pixels[i + 3] = 255;
    }
}
