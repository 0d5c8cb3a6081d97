using System.Collections;
using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens.Panels;

/// <summary>The menu's online bonus: the countdown label, and the panel that pays the bonus once the wait is over.</summary>
public sealed class OnlineBonusUI : Behaviour
{
    public const string ReadyText = "Reward is READY!";

    /// <summary>Real seconds between two refreshes of the countdown.</summary>
    public const float REFRESH = 0.1f;

    public GameObject? panelOnlineBonus;
    public int nextReward;
    public UILabel? lbTime;
    public UILabel? lbAmount;
    public bool isCounting;

    /// <summary>The double-coins control; shown only where a video can be watched.</summary>
    public GameObject? x2Button;

    /// <summary>Where the player reads a short message on a platform without toasts.</summary>
    public MenuTip? tip;

    static OnlineBonusController? Controller => OnlineBonusController.instance;

    protected override void Start() => StartCoroutine(CountTime());

    public IEnumerator CountTime()
    {
        var wait = new WaitForSecondsRealtime(REFRESH);
        while (true)
        {
            ShowTime();
            yield return wait;
        }
    }

    public void ShowTime()
    {
        var controller = Controller;
        if (controller == null || lbTime == null)
            return;
        int left = (int)controller.GetTimeLeft();
        if (left <= 0)
        {
            lbTime.Text = ReadyText;
            if (isCounting)
            {
                isCounting = false;
                var pulse = lbTime.GameObject.GetComponent<UITweener>();
                pulse?.ResetToBeginning();
                pulse?.PlayForward();
            }
            return;
        }
        lbTime.Text = (left / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (left % 60).ToString("00", CultureInfo.InvariantCulture);
        isCounting = true;
    }

    public void OpenPanelOnlineBonus()
    {
        var controller = Controller;
        if (controller == null)
            return;
        if (!controller.canGetReward())
        {
            string lang = StoredSettings.GetString("lang", "");
            string? text = lang == "zh" ? "冷却中..." : lang == "en" ? "Cooling..." : null;
            if (text != null)
            {
                Constant.instance?.showTip(text);
                tip?.Show(text);
            }
            return;
        }
        panelOnlineBonus?.SetActive(true);
        x2Button?.SetActive(Constant.VideosOffered());
        if (lbAmount != null)
            lbAmount.Text = "You got " + controller.nextReward.ToString(CultureInfo.InvariantCulture);
    }

    public void HidePanel() => panelOnlineBonus?.SetActive(false);

    public void TakeReward() => Pay(1);

    /// <summary>Twice the bonus, paid only when the video was watched.</summary>
    public void TakeRewardx2() => FindObjectOfType<GOAD>()?.ShowRewarded(() => Pay(2));

    void Pay(int times)
    {
        var controller = Controller;
        var data = PlayerPersistentData.instance;
        // The panel may still be up after the bonus was taken another way; the wait decides.
        if (controller == null || data == null || !controller.canGetReward())
            return;
        data.AddCoin(PlayerPersistentData.SaturatingAdd(controller.nextReward, times == 2 ? controller.nextReward : 0));
        panelOnlineBonus?.SetActive(false);
        controller.CreateNewReward();
        var pulse = lbTime?.GameObject.GetComponent<UITweener>();
        if (pulse != null)
        {
            pulse.ResetToBeginning();
            pulse.Enabled = false;
        }
    }
}
