using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Screens.ItemPicker;

/// <summary>
/// "The most recently created one" for components whose static names the newest copy rather than
/// the first (picker entries, the video-unlock panel). Kept per runtime, like <see cref="Single{T}"/>.
/// </summary>
internal static class Latest<T> where T : Component
{
    static readonly RuntimeSlot<T> Slot = new();

    public static T? Instance => Slot.Get(Runtime.Current) is { IsDestroyed: false } newest ? newest : null;

    public static void Set(T value) => Slot.Set(Runtime.Current, value);

    public static void Release(T holder) => Slot.Release(holder);
}
