using System.Numerics;

namespace Tumbledown.Engine.Rendering;

/// <summary>Areas on the screen, for counting how much a frame draws (the fill a software rasteriser pays for).</summary>
public static class ScreenArea
{
    /// <summary>The area of triangle a-b-c inside the rectangle from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static double ClippedTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 min, Vector2 max)
    {
        // Clipped by four edges a triangle keeps at most seven corners; two buffers take turns.
        Span<Vector2> polygon = stackalloc Vector2[8];
        Span<Vector2> scratch = stackalloc Vector2[8];
        polygon[0] = a;
        polygon[1] = b;
        polygon[2] = c;
        int n = 3;
        n = ClipEdge(polygon[..n], scratch, min.X, axis: 0, keepAbove: true);
        n = ClipEdge(scratch[..n], polygon, max.X, axis: 0, keepAbove: false);
        n = ClipEdge(polygon[..n], scratch, min.Y, axis: 1, keepAbove: true);
        n = ClipEdge(scratch[..n], polygon, max.Y, axis: 1, keepAbove: false);
        double twice = 0;
        for (int i = 0; i < n; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % n];
            twice += (double)p.X * q.Y - (double)q.X * p.Y;
        }
        return Math.Abs(twice) / 2;
    }

    /// <summary>One step of Sutherland–Hodgman: keeps the part of the polygon on one side of x (axis 0) or y (axis 1) = <paramref name="at"/>.</summary>
    static int ClipEdge(ReadOnlySpan<Vector2> input, Span<Vector2> output, float at, int axis, bool keepAbove)
    {
        int written = 0;
        for (int i = 0; i < input.Length; i++)
        {
            var current = input[i];
            var previous = input[(i + input.Length - 1) % input.Length];
            bool currentIn = Inside(current, at, axis, keepAbove);
            if (currentIn != Inside(previous, at, axis, keepAbove))
                output[written++] = Crossing(previous, current, at, axis);
            if (currentIn)
                output[written++] = current;
        }
        return written;
    }

    static bool Inside(Vector2 p, float at, int axis, bool keepAbove)
    {
        float v = axis == 0 ? p.X : p.Y;
        return keepAbove ? v >= at : v <= at;
    }

    static Vector2 Crossing(Vector2 from, Vector2 to, float at, int axis)
    {
        float a = axis == 0 ? from.X : from.Y, b = axis == 0 ? to.X : to.Y;
        return Vector2.Lerp(from, to, (at - a) / (b - a));
    }
}
