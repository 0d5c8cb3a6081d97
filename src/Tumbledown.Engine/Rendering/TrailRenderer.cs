using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object (a missile's smoke): points dropped as it moves, each fading
/// out <see cref="Time"/> game seconds after it was dropped. The points live in a fixed ring, so a
/// long flight overwrites the oldest instead of allocating. Drawn as one quad per segment, from
/// <see cref="StartWidth"/>/<see cref="StartColor"/> at the object to the End values at the tail.
/// </summary>
public sealed class TrailRenderer : WorldRenderer
{
    readonly SpriteRef sprite = new();
    Vector2[] points = [];
    float[] times = [];
    int head;
    int count;
    int capacity = 64;
    string spriteName = "";

    /// <summary>Seconds a point lasts.</summary>
    public float Time { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.3f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Drop new points while true; the trail left behind still fades.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Distance the object must move before a new point is dropped.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Points kept at most.</summary>
    public int MaxPoints
    {
        get => capacity;
        set => capacity = Math.Clamp(value, 2, 4096);
    }

    /// <summary>Picture stretched over each segment; empty draws solid quads.</summary>
    public string SpriteName
    {
        get => spriteName;
        set => spriteName = value ?? "";
    }

    public int PointCount => count;

    protected override void OnAwake() => EnsureRing();

    void EnsureRing()
    {
        if (points.Length == capacity)
            return;
        points = new Vector2[capacity];
        times = new float[capacity];
        head = 0;
        count = 0;
    }

    /// <summary>Forgets every point (a trail teleported with its object should not streak across the screen).</summary>
    public void Clear() => count = 0;

    protected internal override void LateUpdate()
    {
        EnsureRing();
        float now = (float)Runtime.Current.Clock.FrameTime;
        // Drop points that have outlived the trail, oldest first.
        while (count > 0 && now - times[Oldest()] > Time)
            count--;
        if (!Emitting)
            return;
        var p = Transform.Position;
        var here = new Vector2(p.X, p.Y);
        if (count > 0 && Vector2.DistanceSquared(points[Newest()], here) < MinVertexDistance * MinVertexDistance)
            return;
        head = (head + 1) % points.Length;
        points[head] = here;
        times[head] = now;
        if (count < points.Length)
            count++;
    }

    int Newest() => head;

    int Oldest() => ((head - count + 1) % points.Length + points.Length) % points.Length;

    internal override void Draw(DrawList list, float alpha)
    {
        if (count == 0 || Time <= 0f)
            return;
        int id = -1;
        if (spriteName.Length > 0)
        {
            var info = sprite.Resolve(spriteName);
            if (info == null)
                return;
            id = info.Id;
        }
        float now = (float)Runtime.Current.Clock.FrameTime;
        var p = Transform.Position;
        var previous = new Vector2(p.X, p.Y);
        float previousAge = 0f;
        // From the object back to the tail: the freshest segment first.
        for (int k = 0; k < count; k++)
        {
            int index = ((head - k) % points.Length + points.Length) % points.Length;
            var point = points[index];
            float age = Mathf.Clamp01((now - times[index]) / Time);
            var along = point - previous;
            float length = along.Length();
            if (length > 1e-5f)
            {
                float mid = (age + previousAge) / 2f;
                var color = Color.Lerp(StartColor, EndColor, mid);
                float width = Mathf.LerpUnclamped(StartWidth, EndWidth, mid);
                if (color.A > 0f && width > 0f)
                {
                    ref var c = ref list.Add();
                    c.Sprite = id;
                    c.Position = (previous + point) / 2f;
                    c.Size = new Vector2(length, width);
                    c.Rotation = MathF.Atan2(along.Y, along.X);
                    c.Color = color;
                }
            }
            previous = point;
            previousAge = age;
        }
    }
}
