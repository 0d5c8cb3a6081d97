using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Screens.ItemPicker;

/// <summary>
/// "The most recently created one" for components whose static names the newest copy rather than
/// the first (picker entries, the video-unlock panel). Kept per runtime, like <see cref="Single{T}"/>.
/// </summary>
internal static class Latest<T> where T : Component
{
    [ThreadStatic] static T? instance;
    [ThreadStatic] static Runtime? owner;

    public static T? Instance =>
        ReferenceEquals(owner, Runtime.Current) && instance != null && !instance.IsDestroyed ? instance : null;

    public static void Set(T value)
    {
        instance = value;
        owner = Runtime.Current;
    }

    public static void Release(T holder)
    {
        if (ReferenceEquals(instance, holder))
            instance = null;
    }
}
