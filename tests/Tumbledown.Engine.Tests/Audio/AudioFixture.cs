using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Audio;

/// <summary>A runtime with its mixer and helpers to make clips and sources and pull the mix.</summary>
sealed class AudioFixture
{
    public AudioFixture()
    {
        Host = new HeadlessHost();
        Mixer = Host.Runtime.GetSystem<AudioMixer>();
        // The tests pull the mix themselves, as a host output does.
        Mixer.Streaming = true;
    }

    public HeadlessHost Host { get; }

    public AudioMixer Mixer { get; }

    /// <summary>A mono clip whose sample k is <paramref name="sample"/>(k).</summary>
    public static AudioClip Clip(int frames, Func<int, float> sample, int rate = AudioMixer.OutputSampleRate, string name = "test")
    {
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
            data[i] = sample(i);
        return new AudioClip(name, data, 1, rate);
    }

    /// <summary>Distinct, never-zero values below the limiter's knee, so every sample can be traced.</summary>
    public static float RampValue(int k) => 0.1f + 0.0005f * k;

    public static AudioClip Ramp(int frames, int rate = AudioMixer.OutputSampleRate) => Clip(frames, RampValue, rate, "ramp");

    public static AudioClip Constant(int frames, float value, int rate = AudioMixer.OutputSampleRate) => Clip(frames, _ => value, rate, "constant");

    public AudioSource Source(AudioClip? clip = null, float volume = 1f, float pitch = 1f, bool loop = false, string name = "source")
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Pitch = pitch;
        s.Loop = loop;
        return s;
    }

    /// <summary>The next <paramref name="frames"/> stereo frames, interleaved.</summary>
    public float[] Mix(int frames)
    {
        var buffer = new float[frames * 2];
        Mixer.Mix(buffer);
        return buffer;
    }

    /// <summary>The left channel of the next <paramref name="frames"/> frames.</summary>
    public float[] MixLeft(int frames)
    {
        var stereo = Mix(frames);
        var left = new float[frames];
        for (int i = 0; i < frames; i++)
            left[i] = stereo[2 * i];
        return left;
    }

    /// <summary>Frames, counted from the start, up to and including the last one that is not silent.</summary>
    public static int AudibleLength(float[] mono)
    {
        for (int i = mono.Length - 1; i >= 0; i--)
        {
            if (mono[i] != 0f)
                return i + 1;
        }
        return 0;
    }
}
