using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Audio;

/// <summary>
/// Lets content documents name a clip as <c>"sound:NAME"</c>: an <see cref="AudioClip"/> field gets
/// the clip of the current runtime's library, and a string field may hold a bare name that exists.
/// </summary>
public static class AudioAssetKind
{
    public const string Prefix = "sound";

    static readonly object gate = new();
    static readonly List<AssetKinds> registered = new();

    /// <summary>
    /// Registers the kind in <paramref name="kinds"/> (by default the start-up table); once per table.
    /// A sound is never worth a scene that fails to load: in play a missing or unreadable file is a
    /// silent clip and one log line. <paramref name="strict"/> makes it a load error instead, so a
    /// content check still catches a misspelt name.
    /// </summary>
    public static void Register(AssetKinds? kinds = null, bool strict = false)
    {
        kinds ??= AssetKinds.Shared;
        lock (gate)
        {
            foreach (var k in registered)
            {
                if (ReferenceEquals(k, kinds))
                    return;
            }
            registered.Add(kinds);
        }
        if (strict)
        {
            kinds.Register(Prefix, typeof(AudioClip), static name => Runtime.HasCurrent ? AudioClips.Get(name) : null);
            kinds.RegisterValidator(Prefix, static name => Runtime.HasCurrent && AudioClips.Library.Contains(name));
            return;
        }
        kinds.Register(Prefix, typeof(AudioClip), static name =>
            Runtime.HasCurrent && AudioLibrary.IsPlainName(name) ? AudioClips.Get(name) ?? AudioClip.Silence(name) : null);
        kinds.RegisterValidator(Prefix, static name => Runtime.HasCurrent && AudioLibrary.IsPlainName(name));
    }
}
