using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Audio;

/// <summary>The ears of the current runtime: one overall volume and a pause for everything heard.</summary>
public static class AudioListener
{
    static AudioMixer Mixer => Runtime.Current.GetSystem<AudioMixer>();

    /// <summary>Overall volume, 0 to 1, applied on top of every source's own.</summary>
    public static float Volume
    {
        get => Mixer.Volume;
        set => Mixer.Volume = value;
    }

    /// <summary>While true nothing is heard and every voice holds its place.</summary>
    public static bool Pause
    {
        get => Mixer.Paused;
        set => Mixer.Paused = value;
    }
}
