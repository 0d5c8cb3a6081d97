namespace Tumbledown.Engine.Core;

/// <summary>
/// The one object of a kind in a runtime (a controller, a manager). The first to claim the slot
/// keeps it; a later copy destroys its own object when it is created.
/// </summary>
public static class Single<T> where T : Component
{
    static readonly RuntimeSlot<T> Slot = new();

    /// <summary>The claimed object, or null when none is alive in the current runtime.</summary>
    public static T? Instance => Slot.Get(Runtime.Current);

    /// <summary>The claimed object, or else the first loaded object of the type (which then claims the slot).</summary>
    public static T? InstanceOrFind()
    {
        var found = Instance;
        if (found != null)
            return found;
        found = Runtime.Current.FindObjectOfType<T>(includeInactive: false);
        if (found != null)
            Set(found);
        return found;
    }

    /// <summary>Claims the slot for <paramref name="candidate"/>; false (and its object destroyed) when another holds it.</summary>
    public static bool Claim(T candidate)
    {
        var holder = Instance;
        if (holder != null && !ReferenceEquals(holder, candidate))
        {
            // Destruction waits for the end of the frame; switched off now, the copy never starts or
            // updates in between (after a scene load that would be the whole next frame).
            candidate.GameObject.SetActive(false);
            EngineObject.Destroy(candidate.GameObject);
            return false;
        }
        Set(candidate);
        return true;
    }

    /// <summary>Frees the slot when <paramref name="holder"/> holds it (call from OnDestroy).</summary>
    public static void Release(T holder) => Slot.Release(holder);

    static void Set(T value) => Slot.Set(Runtime.Current, value);
}
