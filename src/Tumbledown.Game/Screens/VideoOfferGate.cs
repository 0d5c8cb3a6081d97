using Tumbledown.Engine.Core;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens;

/// <summary>
/// Shows an offer that pays for a watched video only while a video can be watched: where there
/// is none, a button that promises a reward and gives nothing would only mislead.
/// </summary>
public sealed class VideoOfferGate : Behaviour
{
    public GameObject? offer;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        bool offered = Constant.VideosOffered();
        if (offer != null && offer.ActiveSelf != offered)
            offer.SetActive(offered);
    }
}
