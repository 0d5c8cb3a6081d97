using System.Collections;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;

namespace Tumbledown.Game.Screens.Panels;

/// <summary>A short message over a menu panel that goes away by itself: the desktop has no platform toasts.</summary>
public sealed class MenuTip : Behaviour
{
    /// <summary>Real seconds a message stays.</summary>
    public float showFor = 2f;

    public UILabel? label;

    Coroutine? hiding;

    public void Show(string text)
    {
        if (label != null)
            label.Text = text;
        GameObject.SetActive(true);
        if (hiding != null)
            StopCoroutine(hiding);
        hiding = StartCoroutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return new WaitForSecondsRealtime(showFor);
        hiding = null;
        GameObject.SetActive(false);
    }
}
