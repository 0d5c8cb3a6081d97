namespace Tumbledown.Engine.Core;

/// <summary>
/// Turns the window's uneven frame times into whole sixtieths of a second, carrying what is left
/// over to the next frame so the game keeps pace with the clock. A frame of whole sixtieths can be
/// written down in a byte and repeated exactly, which is what lets a game played in the window be
/// replayed to the same result.
/// </summary>
public sealed class WholeFrames
{
    /// <summary>The most sixtieths one frame takes; a longer stall is let go instead of caught up.</summary>
    public const int MaxPerFrame = 8;

    const double PerSecond = 60.0;

    double carry;

    /// <summary>The real seconds of <paramref name="sixtieths"/> sixtieths, computed one way everywhere so a replay feeds the very same value.</summary>
    public static double Seconds(int sixtieths) => sixtieths / PerSecond;

    /// <summary>The whole sixtieths a frame of <paramref name="realSeconds"/> stands for; 0 when the frame came early.</summary>
    public int Take(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0)
            realSeconds = 0;
        double owed = carry + realSeconds * PerSecond;
        // Rounding (not truncating) keeps a steady 60 Hz display at one sixtieth a frame even when
        // its frames jitter around the boundary.
        int whole = (int)Math.Round(owed, MidpointRounding.AwayFromZero);
        if (whole > MaxPerFrame)
        {
            carry = 0;
            return MaxPerFrame;
        }
        carry = owed - whole;
        return whole;
    }
}
