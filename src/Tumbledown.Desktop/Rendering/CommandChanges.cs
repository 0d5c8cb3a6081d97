using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// Walks one layer's draw commands of the shown frame and of the next in order and yields the
/// ones that differ. Lists of the same length pair by position. A list that grew or shrank (a
/// particle born or gone) pairs commands while both hold the same sprite and gives the first
/// command without a counterpart alone. Everything paired unchanged keeps its order, so the
/// picture outside the yielded commands' places is the same in both frames.
/// </summary>
public ref struct CommandChanges
{
    readonly ReadOnlySpan<DrawCommand> was;
    readonly ReadOnlySpan<DrawCommand> now;
    readonly float tolerance;
    int i;
    int j;

    public CommandChanges(ReadOnlySpan<DrawCommand> was, ReadOnlySpan<DrawCommand> now, float tolerance)
    {
        this.was = was;
        this.now = now;
        this.tolerance = tolerance;
    }

    /// <summary>The next change: its indexes in the shown and the next list, -1 on the side it is missing from.</summary>
    public bool Next(out int wasIndex, out int nowIndex)
    {
        while (i < was.Length || j < now.Length)
        {
            int surplus = (was.Length - i) - (now.Length - j);
            if (i < was.Length && j < now.Length && (surplus == 0 || Counterparts(was[i], now[j])))
            {
                wasIndex = i++;
                nowIndex = j++;
                if (DrawCommand.Same(was[wasIndex], now[nowIndex], tolerance))
                    continue;
                return true;
            }
            if (surplus > 0)
            {
                wasIndex = i++;
                nowIndex = -1;
            }
            else
            {
                wasIndex = -1;
                nowIndex = j++;
            }
            return true;
        }
        wasIndex = nowIndex = -1;
        return false;
    }

    static bool Counterparts(in DrawCommand a, in DrawCommand b) => a.Kind == b.Kind && a.Sprite == b.Sprite;
}
