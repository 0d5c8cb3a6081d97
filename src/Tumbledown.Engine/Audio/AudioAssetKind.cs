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

    /// <summary>Registers the kind in <paramref name="kinds"/> (by default the start-up table); once per table.</summary>
    public static void Register(AssetKinds? kinds = null)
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
        kinds.Register(Prefix, typeof(AudioClip), static name => Runtime.HasCurrent ? AudioClips.Get(name) : null);
        kinds.RegisterValidator(Prefix, static name => Runtime.HasCurrent && AudioClips.Library.Contains(name));
    }
}
