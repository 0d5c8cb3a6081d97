/*
 * Checks the mixer's output sample by sample against values worked out from the clips. A test
 * starts sources made by AudioFixture, pulls frames with Mix or MixLeft and compares. In these
 * tests playback moves on only by the frames pulled, so the order of Play, Mix and property
 * changes fixes which sample comes next. The last test leaves the fixture out and lets the host's
 * frames drive the voices.
 */
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Audio;

/// <summary>
/// Runs in the non-parallel collection because Mixing_allocates_nothing counts allocated bytes,
/// which other physics tests running at the same moment could disturb.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class AudioMixerTests
{
    /// <summary>
    /// Well below the 0.0005 between neighbouring ramp samples, so a mix that is off by one sample
    /// cannot pass.
    /// </summary>
    const float Tolerance = 1e-5f;

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    public void Source_and_listener_volume_scale_every_sample_on_both_channels(float volume, float listener)
    {
        var audio = new AudioFixture();
        AudioListener.Volume = listener;
        audio.Source(AudioFixture.Ramp(200), volume).Play();

        var mix = audio.Mix(200);

        for (int k = 0; k < 200; k++)
        {
            float expected = volume * listener * AudioFixture.RampValue(k);
            Assert.Equal(expected, mix[2 * k], Tolerance);
            Assert.Equal(expected, mix[2 * k + 1], Tolerance);
        }
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_apart()
    {
        var audio = new AudioFixture();
        var data = new float[] { 0.1f, -0.2f, 0.3f, -0.4f, 0.5f, -0.6f };
        audio.Source(new AudioClip("stereo", data, 2, AudioMixer.OutputSampleRate)).Play();

        var mix = audio.Mix(4);

        // Three stereo frames fill the first six values and the fourth frame is silence. At equal
        // rates and pitch 1 the samples come through unchanged, so they are compared exactly.
        Assert.Equal(new[] { 0.1f, -0.2f, 0.3f, -0.4f, 0.5f, -0.6f, 0f, 0f }, mix);
    }

    /// <summary>
    /// Expected frames are 1000 × output rate / clip rate / pitch. A 22,050 Hz clip lasts twice its
    /// own frame count in the output, so at pitch 2 it is back to 1000.
    /// </summary>
    [Theory]
    [InlineData(1f, AudioMixer.OutputSampleRate, 1000)]
    [InlineData(2f, AudioMixer.OutputSampleRate, 500)]
    [InlineData(4f, AudioMixer.OutputSampleRate, 250)]
    [InlineData(0.5f, AudioMixer.OutputSampleRate, 2000)]
    [InlineData(1f, 22_050, 2000)]
    [InlineData(2f, 22_050, 1000)]
    public void Pitch_is_speed_a_clip_lasts_its_length_over_pitch(float pitch, int clipRate, int expectedFrames)
    {
        var audio = new AudioFixture();
        var source = audio.Source(AudioFixture.Constant(1000, 0.5f, clipRate), pitch: pitch);
        source.Play();

        // Longer than the longest row, so the clip also ends within this pull and IsPlaying must
        // have turned false.
        var left = audio.MixLeft(5000);

        Assert.Equal(expectedFrames, AudioFixture.AudibleLength(left));
        Assert.False(source.IsPlaying);
    }

    /// <summary>The mixer's own pitch (a replay watched slower or faster) multiplies every source's; 0 holds the sound, silent, where it is.</summary>
    [Theory]
    [InlineData(1f, 0.5f, 2000)]
    [InlineData(0.75f, 2f, 667)]
    [InlineData(2f, 0.25f, 2000)]
    [InlineData(1f, 0f, 0)]
    public void The_mixers_pitch_multiplies_every_sources(float sourcePitch, float mixerPitch, int expectedFrames)
    {
        var audio = new AudioFixture();
        audio.Mixer.Pitch = mixerPitch;
        var source = audio.Source(AudioFixture.Constant(1000, 0.5f), pitch: sourcePitch);
        source.Play();

        var left = audio.MixLeft(5000);

        // The pitches multiply: 0.75 × 2 = 1.5 reads positions 0, 1.5, 3 and so on, and the 667th
        // frame reads 999, the last one inside the clip.
        Assert.Equal(expectedFrames, AudioFixture.AudibleLength(left));
        Assert.Equal(mixerPitch == 0f, source.IsPlaying);
    }

    [Fact]
    public void Pitch_two_skips_every_other_sample_and_pitch_half_interpolates_between_them()
    {
        var audio = new AudioFixture();
        audio.Source(AudioFixture.Ramp(100), pitch: 2f).Play();
        var fast = audio.MixLeft(50);
        for (int k = 0; k < 50; k++)
            Assert.Equal(AudioFixture.RampValue(2 * k), fast[k], Tolerance);

        var slowAudio = new AudioFixture();
        slowAudio.Source(AudioFixture.Ramp(100), pitch: 0.5f).Play();
        // Stops at 198 frames because each odd frame is checked as the mean of two neighbours, and
        // the last sample has no right-hand neighbour.
        var slow = slowAudio.MixLeft(198);
        for (int k = 0; k < 99; k++)
        {
            Assert.Equal(AudioFixture.RampValue(k), slow[2 * k], Tolerance);
            Assert.Equal((AudioFixture.RampValue(k) + AudioFixture.RampValue(k + 1)) / 2, slow[2 * k + 1], Tolerance);
        }
    }

    [Fact]
    public void Pitch_zero_is_silent_and_holds_the_place_until_the_pitch_returns()
    {
        var audio = new AudioFixture();
        var source = audio.Source(AudioFixture.Ramp(1000));
        source.Play();
        audio.Mix(100);
        float heldAt = source.Time;

        source.Pitch = 0f;
        var paused = audio.Mix(4410);

        Assert.All(paused, s => Assert.Equal(0f, s));
        Assert.True(source.IsPlaying);
        // Compared exactly: at pitch 0 the position may not creep at all, though the source still
        // counts as playing.
        Assert.Equal(heldAt, source.Time);

        source.Pitch = 1f;
        var resumed = audio.MixLeft(3);
        // 100 frames were heard before the hold, so the next one is sample 100.
        Assert.Equal(AudioFixture.RampValue(100), resumed[0], Tolerance);
        Assert.Equal(AudioFixture.RampValue(102), resumed[2], Tolerance);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void A_looping_clip_wraps_without_a_gap_across_uneven_buffers(float pitch)
    {
        var audio = new AudioFixture();
        // No chunk size below is a multiple of this length, so the loop point falls inside buffers
        // and the position has to carry over from one call to the next.
        const int length = 337;
        var source = audio.Source(AudioFixture.Ramp(length), pitch: pitch, loop: true);
        source.Play();

        var heard = new List<float>();
        foreach (int chunk in new[] { 100, 513, 7, 1024, 300 })
            heard.AddRange(audio.MixLeft(chunk));

        for (int k = 0; k < heard.Count; k++)
        {
            // The expected value is computed afresh for each frame. Between the last sample and
            // the first the loop interpolates across the seam: at pitch 0.5, frame 673 reads
            // 336.5, halfway from sample 336 to sample 0.
            double pos = k * (double)pitch % length;
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float a = AudioFixture.RampValue(i0), b = AudioFixture.RampValue((i0 + 1) % length);
            Assert.Equal(a + (b - a) * frac, heard[k], 1e-4f);
        }
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_played_clip()
    {
        var audio = new AudioFixture();
        var source = audio.Source(AudioFixture.Constant(1000, 0.1f), volume: 0.5f);
        var shot = AudioFixture.Constant(100, 0.2f);
        source.Play();
        source.PlayOneShot(shot);
        audio.Mix(50);
        source.PlayOneShot(shot, 0.5f);

        var left = audio.MixLeft(200);

        // 0.5 × (0.1 + 0.2 + 0.5 × 0.2) while all three sound, then the first shot ends, then the second.
        Assert.Equal(0.2f, left[0], Tolerance);
        // The first shot had 50 of its 100 frames played before this buffer, so it ends at frame
        // 50 and leaves 0.5 × (0.1 + 0.1). The second ends at frame 100 and leaves the clip alone
        // at 0.5 × 0.1.
        Assert.Equal(0.1f, left[50], Tolerance);
        Assert.Equal(0.05f, left[100], Tolerance);
        Assert.All(left[..50], s => Assert.Equal(0.2f, s, Tolerance));
        Assert.Equal(1, audio.Mixer.ActiveVoiceCount);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Stop_silences_the_clip_and_its_one_shots()
    {
        var audio = new AudioFixture();
        var source = audio.Source(AudioFixture.Constant(1000, 0.3f), loop: true);
        source.Play();
        source.PlayOneShot(AudioFixture.Constant(1000, 0.3f));
        audio.Mix(10);

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.All(audio.Mix(100), s => Assert.Equal(0f, s));
        // Silence alone could come from paused or muted voices; a count of zero shows they are
        // gone.
        Assert.Equal(0, audio.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Play_again_restarts_from_the_beginning_and_time_reports_the_position()
    {
        var audio = new AudioFixture();
        var source = audio.Source(AudioFixture.Ramp(1000));
        source.Play();
        audio.Mix(441);
        // 441 frames at 44,100 per second are 0.01 s.
        Assert.Equal(0.01f, source.Time, 1e-6f);

        source.Play();

        Assert.Equal(0f, source.Time);
        Assert.Equal(AudioFixture.RampValue(0), audio.MixLeft(1)[0], Tolerance);
        // Play on a playing source replaces its voice. A second voice would double the sound,
        // unlike PlayOneShot, which is meant to add one.
        Assert.Equal(1, audio.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Pause_holds_a_source_and_listener_pause_holds_everything()
    {
        var audio = new AudioFixture();
        var source = audio.Source(AudioFixture.Ramp(1000));
        source.Play();
        audio.Mix(10);

        source.Pause();
        // A paused source does not count as playing, whereas one held by pitch 0 does.
        Assert.False(source.IsPlaying);
        Assert.All(audio.Mix(50), s => Assert.Equal(0f, s));
        source.UnPause();
        Assert.Equal(AudioFixture.RampValue(10), audio.MixLeft(1)[0], Tolerance);

        AudioListener.Pause = true;
        Assert.All(audio.Mix(50), s => Assert.Equal(0f, s));
        AudioListener.Pause = false;
        // The 50 frames pulled during each pause do not move the position: 10 frames were heard,
        // then one after UnPause, so sample 11 is next.
        Assert.Equal(AudioFixture.RampValue(11), audio.MixLeft(1)[0], Tolerance);
    }

    [Fact]
    public void Mute_keeps_the_voice_running_unheard()
    {
        var audio = new AudioFixture();
        var source = audio.Source(AudioFixture.Ramp(1000));
        source.Play();
        source.Mute = true;

        Assert.All(audio.Mix(100), s => Assert.Equal(0f, s));
        source.Mute = false;
        // Unlike a pause, mute lets the position run on: the 100 unheard frames are gone and
        // sample 100 follows.
        Assert.Equal(AudioFixture.RampValue(100), audio.MixLeft(1)[0], Tolerance);
    }

    [Fact]
    public void A_loud_sum_is_bent_below_full_scale_and_keeps_its_order()
    {
        var audio = new AudioFixture();
        // Eight equal ramps sum to 8k/100, which passes full scale from k = 13 and reaches 7.92 at
        // the end, far into the range the limiter has to bend.
        for (int i = 0; i < 8; i++)
            audio.Source(AudioFixture.Clip(100, k => k / 100f)).Play();

        var left = audio.MixLeft(100);

        for (int k = 1; k < 100; k++)
        {
            Assert.InRange(left[k], -1f, 1f);
            Assert.True(left[k] >= left[k - 1], $"sample {k} fell from {left[k - 1]} to {left[k]}");
        }
        // A sum of 0.4 is still below the knee and must come out unbent, while the loudest sample
        // has to end up close to full scale.
        Assert.Equal(8 * 0.05f, left[5], Tolerance);
        Assert.True(left[99] > 0.99f);
    }

    [Fact]
    public void The_voice_limit_drops_the_quietest_one_shot_and_spares_played_clips()
    {
        var audio = new AudioFixture();
        // Quieter than any one-shot below, so it would be the first to go if played clips were not
        // spared.
        var music = audio.Source(AudioFixture.Constant(100_000, 0.01f), volume: 0.05f, loop: true);
        music.Play();
        var shooters = new List<AudioSource>();
        for (int i = 0; i < AudioMixer.VoiceLimit - 1; i++)
        {
            // Shooter 7 is the single quietest one-shot, which makes the expected victim
            // unambiguous. With the music, these shots fill the limit exactly.
            var s = audio.Source(volume: i == 7 ? 0.2f : 0.9f);
            s.PlayOneShot(AudioFixture.Constant(100_000, 0.01f));
            shooters.Add(s);
        }
        Assert.Equal(AudioMixer.VoiceLimit, audio.Mixer.ActiveVoiceCount);

        // At 0.1 it is quieter than shooter 7 and still gets in: the voice to drop is chosen among
        // those already sounding, not by comparison with the newcomer.
        var late = audio.Source(volume: 0.1f);
        late.PlayOneShot(AudioFixture.Constant(100_000, 0.01f));

        Assert.Equal(AudioMixer.VoiceLimit, audio.Mixer.ActiveVoiceCount);
        Assert.True(late.IsPlaying);
        Assert.True(music.IsPlaying);
        Assert.False(shooters[7].IsPlaying);
        Assert.Equal(AudioMixer.VoiceLimit - 2, shooters.Count(s => s.IsPlaying));

        // Now the late one-shot is the quietest; it gives way to the next.
        var later = audio.Source(volume: 0.9f);
        later.PlayOneShot(AudioFixture.Constant(100_000, 0.01f));
        Assert.False(late.IsPlaying);
        Assert.True(later.IsPlaying);

        // Among equally loud one-shots the oldest goes first.
        later.PlayOneShot(AudioFixture.Constant(100_000, 0.01f));
        Assert.True(music.IsPlaying);
        Assert.False(shooters[0].IsPlaying);
        Assert.True(shooters[1].IsPlaying);
    }

    [Fact]
    public void Sources_fall_silent_when_their_object_deactivates_or_is_destroyed()
    {
        var audio = new AudioFixture();
        var deactivated = audio.Source(AudioFixture.Constant(100_000, 0.1f), loop: true);
        var destroyed = audio.Source(AudioFixture.Constant(100_000, 0.1f), loop: true);
        deactivated.Play();
        destroyed.Play();
        destroyed.PlayOneShot(AudioFixture.Constant(100_000, 0.1f));

        deactivated.GameObject.SetActive(false);
        EngineObject.Destroy(destroyed.GameObject);
        // A frame runs before the check, so the voices need not be gone inside SetActive or
        // Destroy, only by the end of the next step.
        audio.Host.Step();

        Assert.Equal(0, audio.Mixer.ActiveVoiceCount);
        Assert.All(audio.Mix(100), s => Assert.Equal(0f, s));

        // An inactive source cannot start either.
        deactivated.Play();
        Assert.Equal(0, audio.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_built_object_wakes()
    {
        var audio = new AudioFixture();
        AudioSource source;
        // Objects made inside the build scope wake when it closes, so Clip and PlayOnAwake, set
        // after AddComponent, are in place by then. Inside the scope nothing plays yet.
        using (audio.Host.Runtime.BeginBuild())
        {
            source = new GameObject("music").AddComponent<AudioSource>();
            source.Clip = AudioFixture.Ramp(100);
            source.PlayOnAwake = true;
            Assert.False(source.IsPlaying);
        }

        Assert.True(source.IsPlaying);
        // The counter-check: a source with a clip but without PlayOnAwake stays quiet.
        Assert.False(audio.Source(AudioFixture.Ramp(100)).IsPlaying);
    }

    /// <summary>
    /// Negative pitch becomes 0 and infinity the maximum, while 7.5 lies in range and is kept. NaN
    /// needs its own row because it fails every comparison and would slip through an ordinary
    /// clamp.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, AudioSource.MaxPitch)]
    [InlineData(7.5f, 7.5f)]
    public void Pitch_out_of_range_is_kept_playable(float given, float kept)
    {
        var audio = new AudioFixture();
        var source = audio.Source(AudioFixture.Ramp(10));
        source.Pitch = given;
        Assert.Equal(kept, source.Pitch);
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var audio = new AudioFixture();
        var clip = AudioFixture.Ramp(3000);
        var music = audio.Source(clip, pitch: 1.3f, loop: true);
        var shooter = audio.Source(clip, volume: 0.3f, pitch: 2.7f);
        music.Play();
        var buffer = new float[1024 * 2];
        // Warm-up: a burst of one-shots and a first mix come before the counting, so first-use
        // costs are not charged to the loop.
        for (int i = 0; i < 40; i++)
            shooter.PlayOneShot(clip);
        audio.Mixer.Mix(buffer);

        long allocated = AllocationMeasurements.FewestBytes(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // Voices end, get stolen and restart while the mix runs.
                shooter.PlayOneShot(clip, 0.5f);
                // Cycles through 0.25 to 6.25, so the 3000-frame shots last from under one buffer
                // to nearly twelve and voices keep ending at different moments.
                shooter.Pitch = 0.25f + i % 7;
                audio.Mixer.Mix(buffer);
            }
        });

        Assert.Equal(0, allocated);
        // The looping clip has to outlive all the shots that compete for voices.
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Without_an_output_frames_carry_the_voices_on_in_real_time()
    {
        // A plain host without the fixture, so Streaming is not switched on here and nobody pulls
        // the mix.
        var host = new HeadlessHost();
        var clip = AudioFixture.Constant(AudioMixer.OutputSampleRate / 2, 0.1f);
        var shot = new GameObject("shot").AddComponent<AudioSource>();
        var loop = new GameObject("loop").AddComponent<AudioSource>();
        var held = new GameObject("held").AddComponent<AudioSource>();
        shot.Clip = clip;
        loop.Clip = clip;
        loop.Loop = true;
        held.Clip = clip;
        held.Pitch = 0f;
        shot.Play();
        loop.Play();
        held.Play();
        // Sound must ignore the time scale: if it followed it, 24 frames would move the clip by
        // 0.1 s and not by 0.4 s.
        Time.TimeScale = 0.25f;

        host.Step(24);
        Assert.True(shot.IsPlaying);
        // 24 steps of 1/60 s are 0.4 s, still inside the half-second clip.
        Assert.Equal(0.4f, shot.Time, 1e-3f);

        host.Step(12);
        Assert.False(shot.IsPlaying);
        Assert.True(loop.IsPlaying);
        // After 36 steps 0.6 s have passed: the single play is over, the loop has wrapped to 0.6 −
        // 0.5 = 0.1 s, and the source at pitch 0 has not moved.
        Assert.Equal(0.1f, loop.Time, 1e-3f);
        Assert.True(held.IsPlaying);
        Assert.Equal(0f, held.Time);
    }
}
