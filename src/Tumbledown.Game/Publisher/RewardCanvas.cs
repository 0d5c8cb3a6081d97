/*
 * Opens and closes named reward pop-ups over one shared background. Start hides them all, and
 * ShowThisRewardPanel opens one by name, growing it into place if the RewardController asks for
 * animation. The button handlers receive the clicked RewardPanel and close it before requesting a
 * video through Constant, so the payout runs later, from the completion action.
 */
using System.Collections;
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;

namespace Tumbledown.Game.Publisher;

/// <summary>One variant (portrait or landscape) of the reward pop-ups: a shared background and its panels.</summary>
public sealed class RewardCanvas : Behaviour
{
    /// <summary>Coins the panel of state 1 pays after its video.</summary>
    public const int CoinReward = 5000;

    public GameObject[]? rewardPanels;

    public GameObject? rewardPanel;

    protected override void Start()
    {
        rewardPanel ??= Transform.Find("RewardPanel")?.GameObject;
        if (rewardPanel == null || rewardPanels == null)
        {
            Log.Error($"{GameObject.Name}: 未找到指定对象，无法初始化");
            return;
        }
        rewardPanel.SetActive(false);
        foreach (var panel in rewardPanels)
            panel?.SetActive(false);
    }

    /// <summary>
    /// A name that matches no panel hides them all and leaves the background as it was.
    /// </summary>
    public void ShowThisRewardPanel(string name)
    {
        if (rewardPanels == null)
            return;
        foreach (var panel in rewardPanels)
        {
            if (panel == null)
                continue;
            if (panel.Name == name)
                Show(panel);
            else
                panel.SetActive(false);
        }
    }

    void Show(GameObject panel)
    {
        rewardPanel?.SetActive(true);
        if (RewardController.Instance?.isShowAni != true)
        {
            panel.SetActive(true);
            return;
        }
        // Shrunk before activation, so the panel is not seen at full size before Pop starts.
        panel.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        panel.SetActive(true);
        StartCoroutine(Pop(panel.Transform));
    }

    // Grows past full size and settles back, on real time so a paused game still animates it.
    static IEnumerator Pop(Transform t)
    {
        // From 0.1, fifteen steps of 0.075 reach about 1.225; five steps of 0.05 then bring it
        // just below 1, and the last assignment makes the scale exact.
        while (t.LocalScale.X < 1.2f)
        {
            t.LocalScale += new Vector3(0.075f, 0.075f, 0f);
            yield return new WaitForSecondsRealtime(0.01f);
        }
        while (t.LocalScale.X > 1f)
        {
            t.LocalScale -= new Vector3(0.05f, 0.05f, 0f);
            yield return new WaitForSecondsRealtime(0.01f);
        }
        t.LocalScale = new Vector3(1f, 1f, 1f);
    }

    public void OnCloseBtnClick(RewardPanel panel)
    {
        panel.GameObject.SetActive(false);
        rewardPanel?.SetActive(false);
        if (panel.isChangeState)
            RewardController.Instance?.ChangeThePanelState(panel.panelState, panel.GameObject.Name);
    }

    /// <summary>
    /// The state is copied before the request, so a later change to the panel cannot alter the
    /// payout. State 1 turns 200 stored coins into 5200; other states pay nothing.
    /// </summary>
    public void OnGetRewardBtnClick(RewardPanel panel)
    {
        OnCloseBtnClick(panel);
        int state = panel.panelState;
        Constant.instance?.openVideo(() =>
        {
            if (state == 1)
                StoredSettings.SetInt("Coin", StoredSettings.GetInt("Coin", 0) + CoinReward);
        });
    }

    public void OnDoubleRewardBtnClick(RewardPanel panel)
    {
        OnCloseBtnClick(panel);
        Constant.instance?.openVideo(() => { });
    }
}
