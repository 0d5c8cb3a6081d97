using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Gameplay;

/// <summary>
/// A small record that outlives scenes without being a scene object: the picker's last tapped
/// locked row, which the coin panel needs after a video to hide that row's lock.
/// </summary>
public sealed class MainGameManager
{
    // One per runtime rather than per process, so headless runs side by side keep their own.
    static readonly RuntimeSlot<MainGameManager> Slot = new();

    /// <summary>Id of the item row last pressed in the in-game item picker.</summary>
    public int IndexID;

    public bool istrue;

    public static MainGameManager Instance
    {
        get
        {
            var runtime = Runtime.Current;
            var manager = Slot.Get(runtime);
            if (manager == null)
            {
                manager = new MainGameManager();
                Slot.Set(runtime, manager);
            }
            return manager;
        }
    }
}
