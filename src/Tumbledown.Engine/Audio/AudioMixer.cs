using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Audio;

/// <summary>
/// Mixes every playing voice of one runtime into interleaved stereo float PCM at
/// <see cref="OutputSampleRate"/>. Pitch is a resampling step (clip rate / output rate × pitch,
/// linear interpolation), so any speed works, and 0 holds a voice in place.
/// <para>
/// Threading: the mixer belongs to its runtime's thread. Sources change voices from game code and
/// the host pulls PCM with <see cref="Mix"/> on that same thread, between frames, keeping a few
/// short buffers queued on the device. Nothing is shared with the device's own thread, so there is
/// nothing to lock; the price is that a frame longer than the queued audio is heard as a gap.
/// </para>
/// <para>
/// With no device (or in headless runs) nothing pulls the mix; then the mixer moves every voice on
/// by each frame's real time itself, so sounds still end and <see cref="AudioSource.IsPlaying"/>
/// means the same with and without a sound card.
/// </para>
/// Voices live in a fixed pool of <see cref="VoiceLimit"/>; mixing allocates nothing.
/// </summary>
public sealed class AudioMixer : IFrameSystem
{
    public const int OutputSampleRate = 44_100;
    public const int VoiceLimit = 32;

    /// <summary>Below this level the mix passes untouched; above it peaks bend smoothly towards full scale.</summary>
    public const float LimiterKnee = 0.8f;

    readonly Voice[] voices = new Voice[VoiceLimit];
    long nextOrder;
    float volume = 1f;
    float pitch = 1f;
    double unpulledFrames;

    struct Voice
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public double Position;
        public float Scale;
        public bool OneShot;
        public long Order;
    }

    /// <summary>The overall volume, 0 to 1 (<see cref="AudioListener.Volume"/>).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>
    /// A speed factor on every voice over its own pitch: a game watched slower or faster sounds
    /// lower or higher as a whole. 0 holds every voice where it is.
    /// </summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>While true the mix is silent and no voice advances (<see cref="AudioListener.Pause"/>).</summary>
    public bool Paused { get; set; }

    /// <summary>True while a host output pulls the mix with <see cref="Mix"/>; otherwise frames advance the voices.</summary>
    public bool Streaming { get; set; }

    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Length; i++)
            {
                if (voices[i].Clip != null)
                    n++;
            }
            return n;
        }
    }

    /// <summary>
    /// Fills <paramref name="stereo"/> (left, right, left, right, …) with the next stretch of the
    /// mix and advances every voice by it. A trailing odd sample is left silent.
    /// </summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0 || Paused)
            return;
        for (int v = 0; v < voices.Length; v++)
        {
            if (voices[v].Clip != null)
                MixVoice(v, stereo, frames);
        }
        Limit(stereo);
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> output frames without making a sound.</summary>
    public void Advance(int frames)
    {
        if (frames <= 0 || Paused)
            return;
        for (int v = 0; v < voices.Length; v++)
        {
            ref var voice = ref voices[v];
            float voicePitch = voice.Clip is null ? 0f : voice.Source!.Pitch * pitch;
            if (voice.Clip is null || voice.Source!.Paused || voicePitch <= 0f)
                continue;
            double pos = voice.Position + (double)voice.Clip.SampleRate / OutputSampleRate * voicePitch * frames;
            int length = voice.Clip.FrameCount;
            if (pos < length)
                voice.Position = pos;
            else if (!voice.OneShot && voice.Source.Loop)
                voice.Position = pos % length;
            else
                Release(v);
        }
    }

    void IFrameSystem.BeforeUpdate()
    {
    }

    void IFrameSystem.AfterLateUpdate()
    {
        if (Streaming)
        {
            unpulledFrames = 0;
            return;
        }
        unpulledFrames += Runtime.Current.Clock.UnscaledDeltaTime * (double)OutputSampleRate;
        int whole = (int)unpulledFrames;
        unpulledFrames -= whole;
        Advance(whole);
    }

    void MixVoice(int index, Span<float> stereo, int frames)
    {
        ref var voice = ref voices[index];
        var source = voice.Source!;
        var clip = voice.Clip!;
        if (source.Paused)
            return;
        float voicePitch = source.Pitch * pitch;
        if (voicePitch <= 0f)
            return;
        bool loop = !voice.OneShot && source.Loop;
        float gain = source.Mute ? 0f : volume * source.Volume * voice.Scale;
        double step = (double)clip.SampleRate / OutputSampleRate * voicePitch;
        var data = clip.Data;
        int length = clip.FrameCount;
        bool stereoClip = clip.Channels == 2;
        double pos = voice.Position;
        for (int f = 0; f < frames; f++)
        {
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= length)
                i1 = loop ? 0 : -1;
            if (stereoClip)
            {
                float l0 = data[2 * i0], r0 = data[2 * i0 + 1];
                float l1 = i1 >= 0 ? data[2 * i1] : 0f, r1 = i1 >= 0 ? data[2 * i1 + 1] : 0f;
                stereo[2 * f] += gain * (l0 + (l1 - l0) * frac);
                stereo[2 * f + 1] += gain * (r0 + (r1 - r0) * frac);
            }
            else
            {
                float s0 = data[i0];
                float s1 = i1 >= 0 ? data[i1] : 0f;
                float s = gain * (s0 + (s1 - s0) * frac);
                stereo[2 * f] += s;
                stereo[2 * f + 1] += s;
            }
            pos += step;
            if (pos >= length)
            {
                if (!loop)
                {
                    Release(index);
                    return;
                }
                pos %= length;
            }
        }
        voice.Position = pos;
    }

    static void Limit(Span<float> stereo)
    {
        const float room = 1f - LimiterKnee;
        for (int i = 0; i < stereo.Length; i++)
        {
            float x = stereo[i];
            float a = Math.Abs(x);
            if (a <= LimiterKnee)
                continue;
            // tanh meets the straight line at the knee with the same slope, so quiet mixes are exact.
            float y = LimiterKnee + room * MathF.Tanh((a - LimiterKnee) / room);
            stereo[i] = x < 0 ? -y : y;
        }
    }

    internal void StartMain(AudioSource source, AudioClip clip)
    {
        if (source.MainVoice >= 0)
        {
            ref var own = ref voices[source.MainVoice];
            own.Clip = clip;
            own.Position = 0;
            own.Order = nextOrder++;
            return;
        }
        int slot = TakeSlot();
        voices[slot] = new Voice { Source = source, Clip = clip, Scale = 1f, OneShot = false, Order = nextOrder++ };
        source.MainVoice = slot;
        source.VoiceCount++;
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float scale)
    {
        int slot = TakeSlot();
        voices[slot] = new Voice { Source = source, Clip = clip, Scale = scale, OneShot = true, Order = nextOrder++ };
        source.VoiceCount++;
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Clip != null && ReferenceEquals(voices[i].Source, source))
                Release(i);
        }
    }

    internal float PositionSeconds(int index)
    {
        ref var voice = ref voices[index];
        return voice.Clip is null ? 0f : (float)(voice.Position / voice.Clip.SampleRate);
    }

    internal void Seek(int index, float seconds)
    {
        ref var voice = ref voices[index];
        if (voice.Clip is null || !float.IsFinite(seconds))
            return;
        double frame = Math.Clamp((double)seconds * voice.Clip.SampleRate, 0, voice.Clip.FrameCount - 1);
        voice.Position = frame;
    }

    void Release(int index)
    {
        ref var voice = ref voices[index];
        var source = voice.Source;
        if (source != null)
        {
            source.VoiceCount--;
            if (source.MainVoice == index)
                source.MainVoice = -1;
            if (source.VoiceCount == 0)
                source.Paused = false;
        }
        voice = default;
    }

    /// <summary>A free slot, or the one whose loss is heard least: a one-shot before a played clip
    /// before a loop, then the quietest, then the oldest.</summary>
    int TakeSlot()
    {
        int best = -1;
        int bestKind = int.MaxValue;
        float bestGain = float.MaxValue;
        long bestOrder = long.MaxValue;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Clip is null)
                return i;
            int kind = v.OneShot ? 0 : v.Source!.Loop ? 2 : 1;
            float gain = v.Source!.Mute ? 0f : v.Source.Volume * v.Scale;
            if (kind < bestKind || (kind == bestKind && (gain < bestGain || (gain == bestGain && v.Order < bestOrder))))
            {
                best = i;
                bestKind = kind;
                bestGain = gain;
                bestOrder = v.Order;
            }
        }
        Release(best);
        return best;
    }
}
