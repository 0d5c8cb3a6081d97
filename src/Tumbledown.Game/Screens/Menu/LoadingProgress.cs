using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;

namespace Tumbledown.Game.Screens.Menu;

/// <summary>Fills the loading overlay's bar over the loader's wait, from the moment the overlay is shown.</summary>
public sealed class LoadingProgress : Behaviour
{
    public UISprite? bar;

    float shownAt;

    protected override void OnEnable()
    {
        shownAt = Time.GameTime;
        Fill(0f);
    }

    protected override void Update() => Fill((Time.GameTime - shownAt) / LoadUIAsync.GAMEPLAY_DELAY);

    void Fill(float amount)
    {
        if (bar != null)
            bar.FillAmount = Math.Clamp(amount, 0f, 1f);
    }
}
