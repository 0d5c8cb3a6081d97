using Microsoft.Xna.Framework.Audio;
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;

namespace Tumbledown.Desktop.Audio;

/// <summary>
/// Streams the engine's mix to the sound device: 44 100 Hz stereo 16-bit through a
/// DynamicSoundEffectInstance, a few short buffers kept queued.
/// <para>
/// Use from the host, on the main thread: after the window is up,
/// <c>var audio = AudioOutput.TryStart(runtime.GetSystem&lt;AudioMixer&gt;());</c>, then
/// <c>audio?.Pump();</c> once every host frame (after the runtime's frame), and
/// <c>audio?.Dispose();</c> on exit. Null means no device: the game runs silent, logged once.
/// </para>
/// Mixing happens inside <see cref="Pump"/>, on the thread that runs the game, so the mixer never
/// sees two threads; the queue (about 70 ms) covers the time between frames. Without an output the
/// mixer moves its voices on by frame time itself, so the game behaves the same when silent.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    /// <summary>Frames per submitted buffer, about 23 ms.</summary>
    public const int BufferFrames = 1024;

    /// <summary>Buffers kept waiting on the device; more is safer against slow frames, fewer is quicker to respond.</summary>
    public const int QueuedBuffers = 3;

    static bool reportedSilence;

    AudioMixer mixer;
    readonly DynamicSoundEffectInstance instance;
    readonly float[] mix = new float[BufferFrames * 2];
    readonly byte[] pcm = new byte[BufferFrames * 2 * sizeof(short)];
    bool failed;

    AudioOutput(AudioMixer mixer, DynamicSoundEffectInstance instance)
    {
        this.mixer = mixer;
        this.instance = instance;
    }

    /// <summary>Opens the device and starts streaming; null (and one log line) when there is no usable audio device.</summary>
    public static AudioOutput? TryStart(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (mixer.Streaming)
        {
            // Two outputs would each pull the mix and play it at twice the speed.
            Log.Warning("audio: the mixer is already streamed to a device; a second output is not opened");
            return null;
        }
        DynamicSoundEffectInstance? instance = null;
        try
        {
            instance = new DynamicSoundEffectInstance(AudioMixer.OutputSampleRate, AudioChannels.Stereo);
            var output = new AudioOutput(mixer, instance);
            output.Fill();
            instance.Play();
            mixer.Streaming = true;
            Log.Info($"audio: streaming {AudioMixer.OutputSampleRate} Hz stereo, {QueuedBuffers} × {BufferFrames} frames queued");
            return output;
        }
        catch (Exception e)
        {
            // No sound card (OpenAL under Xvfb), a missing OpenAL library, or a device that refuses
            // the format all end here: NoAudioHardwareException, TypeInitializationException,
            // DllNotFoundException, InvalidOperationException…
            try
            {
                instance?.Dispose();
            }
            catch (Exception)
            {
                // The device is already unusable; nothing more to release.
            }
            ReportSilence(e);
            return null;
        }
    }

    /// <summary>The mixer streamed now: the window's game, or a replay's while it is watched.</summary>
    public AudioMixer Mixer => mixer;

    /// <summary>
    /// Streams <paramref name="other"/> from now on; the mixer left goes back to moving its voices on
    /// by itself. What is already queued (about 70 ms) still plays out.
    /// </summary>
    public void Listen(AudioMixer other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, mixer))
            return;
        mixer.Streaming = false;
        mixer = other;
        mixer.Streaming = !failed;
    }

    /// <summary>Tops the device queue up with fresh mix; call once per host frame on the main thread.</summary>
    public void Pump()
    {
        if (failed)
            return;
        try
        {
            Fill();
            // A frame longer than the queue runs the device dry; it stops and must be restarted.
            if (instance.State != SoundState.Playing)
                instance.Play();
        }
        catch (Exception e)
        {
            // The device went away mid-game: the mixer goes back to moving voices on by itself.
            failed = true;
            mixer.Streaming = false;
            ReportSilence(e);
        }
    }

    void Fill()
    {
        while (instance.PendingBufferCount < QueuedBuffers)
        {
            mixer.Mix(mix);
            for (int i = 0; i < mix.Length; i++)
            {
                int s = (int)MathF.Round(Math.Clamp(mix[i], -1f, 1f) * short.MaxValue);
                pcm[2 * i] = (byte)s;
                pcm[2 * i + 1] = (byte)(s >> 8);
            }
            instance.SubmitBuffer(pcm, 0, pcm.Length);
        }
    }

    public void Dispose()
    {
        failed = true;
        mixer.Streaming = false;
        try
        {
            instance.Stop();
            instance.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning($"audio: closing the device failed ({e.GetType().Name}: {e.Message})");
        }
    }

    static void ReportSilence(Exception e)
    {
        if (reportedSilence)
            return;
        reportedSilence = true;
        Log.Warning($"audio: no usable sound device ({e.GetType().Name}: {e.Message}); the game runs silent");
    }
}
