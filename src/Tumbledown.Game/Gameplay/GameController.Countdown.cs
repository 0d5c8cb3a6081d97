/*
 * Shows, fills and pulses the end-of-game countdown label, doing nothing when none is wired.
 */
using Tumbledown.Engine.UI;

namespace Tumbledown.Game.Gameplay;

public sealed partial class GameController
{
    /// <summary>The end-of-game countdown label; a tween on its object pulses each number.</summary>
    public UILabel? lbCount;

    UITweener? countPulse;

    void ShowCountLabel(bool visible) => lbCount?.GameObject.SetActive(visible);

    void SetCountText(string text)
    {
        if (lbCount != null)
            lbCount.Text = text;
    }

    void PulseCountLabel()
    {
        if (lbCount == null)
            return;
        // Looked up on the first pulse, then reused.
        countPulse ??= lbCount.GetComponent<UITweener>();
        // Rewinding first makes each number replay the pulse from its start.
        countPulse?.ResetToBeginning();
        countPulse?.PlayForward();
    }
}
