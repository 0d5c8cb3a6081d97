using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Audio;

/// <summary>
/// Plays clips through the runtime's <see cref="AudioMixer"/>. <see cref="Play"/> drives the
/// source's own voice (restarting it); <see cref="PlayOneShot"/> adds voices that overlap it and
/// each other. Volume, pitch and mute are read live by the mixer, so changing them affects what is
/// already playing. Everything stops when the source is disabled, its object deactivates, or it is
/// destroyed. Unlike some engines, <see cref="PlayOnAwake"/> is off by default: a source added in
/// code stays quiet until asked.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Highest pitch kept; beyond it a clip would end within a sample or two anyway.</summary>
    public const float MaxPitch = 64f;

    float volume = 1f;
    float pitch = 1f;
    internal int MainVoice = -1;
    internal int VoiceCount;
    internal bool Paused;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed: 1 as recorded, 2 twice as fast (an octave up), 0 holds the sound silent in place.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaxPitch);
    }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>A muted source keeps playing (and advancing) without being heard.</summary>
    public bool Mute { get; set; }

    /// <summary>True while any of this source's voices is sounding (not paused).</summary>
    public bool IsPlaying => VoiceCount > 0 && !Paused;

    /// <summary>Position of the source's own voice in seconds of its clip; 0 when it is not playing.</summary>
    public float Time
    {
        get => MainVoice >= 0 ? Mixer.PositionSeconds(MainVoice) : 0f;
        set
        {
            if (MainVoice >= 0)
                Mixer.Seek(MainVoice, value);
        }
    }

    AudioMixer Mixer => GameObject.Runtime.GetSystem<AudioMixer>();

    bool CanSound => !IsDestroyed && Enabled && GameObject.ActiveInHierarchy;

    /// <summary>Plays <see cref="Clip"/> from its start on the source's own voice (a playing one restarts).</summary>
    public void Play()
    {
        if (Clip is null || !CanSound)
            return;
        Paused = false;
        Mixer.StartMain(this, Clip);
    }

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> × <paramref name="volumeScale"/>, over whatever is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanSound)
            return;
        if (!float.IsFinite(volumeScale) || volumeScale <= 0f)
            return;
        Mixer.StartOneShot(this, clip, Math.Min(volumeScale, 1f));
    }

    /// <summary>Silences the source's own voice and its one-shots.</summary>
    public void Stop()
    {
        Paused = false;
        if (VoiceCount > 0)
            Mixer.StopAll(this);
    }

    public void Pause() => Paused = VoiceCount > 0;

    public void UnPause() => Paused = false;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    internal override void Teardown() => Stop();
}
