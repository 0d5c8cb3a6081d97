/*
 * Hides the close button whenever the panel is enabled, then reveals it from a coroutine, with the
 * delay and growth that the RewardController's switches select. RewardCanvas reads the state
 * fields when a button is clicked.
 */
using System.Collections;
using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Publisher;

/// <summary>A reward pop-up; its close button shows only after a delay, so the offer is read first.</summary>
public sealed class RewardPanel : Behaviour
{
    public int panelState;

    public bool isChangeState;

    public GameObject? closeBtn;

    /// <summary>
    /// Real seconds, so a paused game still reveals the button.
    /// </summary>
    public float delayTime;

    protected override void OnEnable()
    {
        closeBtn ??= Transform.Find("CloseBtn")?.GameObject;
        closeBtn?.SetActive(false);
        if (closeBtn != null)
            StartCoroutine(RevealClose(closeBtn));
    }

    IEnumerator RevealClose(GameObject close)
    {
        var controller = RewardController.Instance;
        // Without a controller there is neither delay nor animation: the button appears at once.
        if (controller?.isDelayShows == true)
            yield return new WaitForSecondsRealtime(delayTime);
        if (controller?.isShowAni != true)
        {
            close.SetActive(true);
            yield break;
        }
        var t = close.Transform;
        t.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        close.SetActive(true);
        while (t.LocalScale.X < 1f)
        {
            t.LocalScale += new Vector3(0.1f, 0.1f, 0f);
            yield return new WaitForSecondsRealtime(0.005f);
        }
        // Removes the rounding error left by the repeated 0.1 steps.
        t.LocalScale = new Vector3(1f, 1f, 1f);
    }
}
