using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Gameplay.Replays;

/// <summary>
/// Presses made while a game is recorded wait here and act at the start of the next frame. A
/// press in the window comes in the middle of a frame, after some behaviours have updated and
/// before others; a replay can only press between frames. Acting where both can, the window's game
/// and its replay see the press at the very same moment.
/// </summary>
public sealed class PressQueue : IFrameStartSystem
{
    readonly List<HeldPress> held = new(4);

    /// <summary>True while held presses act: a press made then acts at once.</summary>
    public bool Releasing { get; private set; }

    public static PressQueue OfCurrent => Runtime.Current.GetSystem<PressQueue>();

    public void Hold(HeldPress press) => held.Add(press);

    public void FrameStart() => Release();

    /// <summary>Every held press acts now, in the order made; a caller stepping the runtime releases after pressing.</summary>
    public void Release()
    {
        if (held.Count == 0 || Releasing)
            return;
        Releasing = true;
        try
        {
            for (int i = 0; i < held.Count; i++)
            {
                var press = held[i];
                if (!press.Game.IsDestroyed)
                    press.Game.Perform(press);
            }
        }
        finally
        {
            held.Clear();
            Releasing = false;
        }
    }
}
