using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens.Menu;

/// <summary>
/// The level list's unlock-all button: after a watched video it takes the lock markers off the
/// level rows for good. Only the markers go; which levels the player owns does not change.
/// </summary>
public sealed class UnlockBtnPanel : Behaviour
{
    public const string UnlockNowKey = "UnlockNow";

    /// <summary>Rows 1 to 18; row 0 is the first level, which is always open.</summary>
    public const int FirstRow = 1;
    public const int LastRow = 18;

    public UIButton? unlockBtn;

    protected override void Start()
    {
        unlockBtn ??= GetComponent<UIButton>();
        if (unlockBtn != null)
            unlockBtn.OnClick += OfferVideo;
    }

    void OfferVideo()
    {
        var bridge = Constant.instance;
        if (bridge == null)
        {
            Log.Warning("no publisher bridge in the scene; the unlock-all video is not offered");
            return;
        }
        bridge.openVideo(Rewarded);
    }

    /// <summary>The completion of the unlock-all video.</summary>
    public void Rewarded()
    {
        StoredSettings.SetInt(UnlockNowKey, 1);
        HideLevelLocks();
    }

    protected override void FixedUpdate()
    {
        if (StoredValue.Int(UnlockNowKey, 0) != 1)
            return;
        HideLevelLocks();
        GameObject.SetActive(false);
    }

    static void HideLevelLocks()
    {
        var rows = GameObject.Find(LevelItemUI.GridPath)?.Transform;
        if (rows == null)
            return;
        // A shorter list simply has fewer rows to open.
        for (int at = FirstRow; at <= LastRow && at < rows.ChildCount; at++)
        {
            var row = rows.GetChild(at);
            if (row.ChildCount > LevelItemUI.LockChild)
                row.GetChild(LevelItemUI.LockChild).GameObject.SetActive(false);
        }
    }
}
