namespace Tumbledown.Desktop.Platform;

/// <summary>
/// How often a frame whose only change is small and in the UI (a pulsing caption, a score counting
/// up), or in a world dimmed behind the UI, reaches the window. Such a change at twenty pictures a second looks the same as at sixty,
/// and every picture a software rasteriser shows costs a full-window copy and a present. Frames
/// whose world moves more than a speck or whose change is large are always shown at once, and so
/// is every frame while the player holds the pointer: a power bar is timed by eye.
/// </summary>
public sealed class SmallChangePace
{
    /// <summary>Pictures per second at most for small UI-only changes.</summary>
    public const int FramesPerSecond = 20;

    /// <summary>A change over more than this share of the screen (a sliding dialog, a dragged list) is not small.</summary>
    public const double LargestSmallShare = 0.25;

    /// <summary>
    /// The world changing in front is small only over this share of the screen: a few pixels of a
    /// settled crash still stirring behind the end card, never the crash itself, which moves the camera.
    /// </summary>
    public const double LargestSmallWorldShare = 0.01;

    int framesHeld;

    /// <summary>
    /// Called for each frame that differs from the shown picture: true when it may be skipped and the
    /// shown picture kept. <paramref name="share"/> is the changed part's share of the screen.
    /// </summary>
    public bool Holds(bool worldChanged, bool pointerHeld, double share, int targetFrameRate)
    {
        if (pointerHeld || share > (worldChanged ? LargestSmallWorldShare : LargestSmallShare))
        {
            framesHeld = 0;
            return false;
        }
        int stride = Math.Max(1, (int)Math.Round(targetFrameRate / (double)FramesPerSecond));
        if (++framesHeld < stride)
            return true;
        framesHeld = 0;
        return false;
    }
}
