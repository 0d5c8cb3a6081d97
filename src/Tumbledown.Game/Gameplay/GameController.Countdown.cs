namespace Tumbledown.Game.Gameplay;

public sealed partial class GameController
{
    // The countdown label joins with the UI toolkit; until then the countdown runs unseen.
    void ShowCountLabel(bool visible)
    {
    }

    void SetCountText(string text)
    {
    }

    void PulseCountLabel()
    {
    }
}
