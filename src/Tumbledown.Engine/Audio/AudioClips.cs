using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Audio;

/// <summary>The current runtime's clip library, the way game code asks for a sound by name.</summary>
public static class AudioClips
{
    public static AudioLibrary Library => Runtime.Current.GetSystem<AudioLibrary>();

    /// <summary>The clip called <paramref name="name"/>, or null (logged once) when there is none.</summary>
    public static AudioClip? Get(string? name) => Library.Get(name);

    public static void Register(AudioClip clip) => Library.Register(clip);
}
