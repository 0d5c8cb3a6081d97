using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Gameplay.Replays;

/// <summary>
/// The length of every frame of a game after its launch, in whole sixtieths, as runs of equal
/// frames: a steady display makes a game of a few runs, a stall or a pause adds a few more.
/// Played frame for frame, it repeats the window's own frames, and with them every per-frame effect.
/// </summary>
public sealed class FramePace
{
    readonly List<FrameRun> runs;

    public FramePace() => runs = new List<FrameRun>(8);

    public FramePace(IEnumerable<FrameRun> runs)
    {
        this.runs = [.. runs];
        foreach (var run in this.runs)
            Frames += run.Count;
    }

    public IReadOnlyList<FrameRun> Runs => runs;

    public long Frames { get; private set; }

    public void Add(int sixtieths)
    {
        if (runs.Count > 0 && runs[^1].Sixtieths == sixtieths)
            runs[^1] = runs[^1] with { Count = runs[^1].Count + 1 };
        else
            runs.Add(new FrameRun(sixtieths, 1));
        Frames++;
    }

    public void Clear()
    {
        runs.Clear();
        Frames = 0;
    }

    /// <summary>The sixtieths of frame <paramref name="frame"/> (0 is the first after the launch), read from <paramref name="cursor"/> on; null past the last.</summary>
    public int? SixtiethsOf(long frame, ref Cursor cursor)
    {
        if (frame < cursor.FirstFrame)
            cursor = default;
        while (cursor.Run < runs.Count && frame >= cursor.FirstFrame + runs[cursor.Run].Count)
        {
            cursor.FirstFrame += runs[cursor.Run].Count;
            cursor.Run++;
        }
        return cursor.Run < runs.Count ? runs[cursor.Run].Sixtieths : null;
    }

    /// <summary>The sixtieths of the frame the clock is in now, as the window fed it.</summary>
    public static int OfThisFrame() => (int)Math.Round(Time.UnscaledDeltaTime * 60.0);

    /// <summary>Where a reader got to, so reading frame after frame costs nothing.</summary>
    public struct Cursor
    {
        public int Run;
        public long FirstFrame;
    }
}
