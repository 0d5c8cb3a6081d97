/*
 * Checks the committed .wav files themselves, so a bad export fails a test instead of being heard
 * in the game. Files() turns the sound folder into theory cases, and Load decodes one file for the
 * tests that look at its samples. Loop quality is judged twice: JoinsSeamlessly compares the raw
 * samples at both ends, and a separate test plays the music through the mixer across its loop
 * point. The list of loops is repeated as inline data on the seam test, so a new loop has to be
 * added in both places.
 */
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Audio;

/// <summary>The committed sounds, checked without listening: levels, offsets, names and seamless loops.</summary>
public class SoundAssetTests
{
    /// <summary>
    /// Decibels to amplitude: 10^(-1/20) is about 0.891, the highest peak a file may reach.
    /// </summary>
    static readonly float MinusOneDb = MathF.Pow(10f, -1f / 20f);

    /// <summary>
    /// Names in this list may run up to 20 seconds; other sounds must end within 2.5.
    /// </summary>
    static readonly string[] Loops = ["menu_music", "engine_bicycle", "engine_car", "engine_motorbike"];

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        // GetFiles promises no order, so the names are sorted to keep the cases the same on every
        // machine.
        foreach (var file in Directory.GetFiles(AudioLibrary.DefaultFolder, "*.wav").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    static AudioClip Load(string name)
    {
        var clip = WavReader.Load(Path.Combine(AudioLibrary.DefaultFolder, name + ".wav"));
        // WavReader.Load gives null for a file it cannot read, so the failure is reported here and
        // not as a null reference later.
        Assert.NotNull(clip);
        return clip;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_sound_is_mono_short_unclipped_and_centred(string name)
    {
        var clip = Load(name);
        var s = clip.Samples;

        Assert.Equal(1, clip.Channels);
        Assert.Contains(clip.SampleRate, new[] { 22_050, 44_100 });
        Assert.InRange(clip.Length, 0.02f, Loops.Contains(name) ? 20f : 2.5f);
        float peak = 0f;
        // Summed as a double because a 20 second file at 44,100 Hz has 882,000 samples, enough for
        // float rounding to disturb the tiny mean tested below.
        double sum = 0;
        foreach (var v in s)
        {
            peak = Math.Max(peak, Math.Abs(v));
            sum += v;
        }
        // The lower bound rejects a file that is silent or nearly so.
        Assert.InRange(peak, 0.1f, MinusOneDb);
        // The mean is the DC offset; a wave centred on zero averages out close to 0.
        Assert.InRange(sum / s.Length, -0.002, 0.002);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_game_finds_each_of_its_sounds_by_name(string name)
    {
        // Only the construction matters here; the instance itself is not used.
        _ = new HeadlessHost();
        // Capture starts after the host is built, so the empty log speaks for the lookup alone.
        using var log = Log.Capture();

        Assert.NotNull(AudioClips.Get(name));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_readme_lists_exactly_the_files_present()
    {
        string readme = File.ReadAllText(Path.Combine(AudioLibrary.DefaultFolder, "README.md"));
        var listed = new HashSet<string>();
        foreach (var line in readme.Split('\n'))
        {
            // A table row such as "| `menu_music` | ..." splits at the backticks and yields
            // menu_music. Names must be listed without .wav, since the file names below lose their
            // extension too.
            if (line.StartsWith("| `", StringComparison.Ordinal))
                listed.Add(line.Split('`')[1]);
        }
        var present = Directory.GetFiles(AudioLibrary.DefaultFolder, "*.wav").Select(Path.GetFileNameWithoutExtension).ToHashSet();

        Assert.Equal(present.Order(), listed.Order());
    }

    [Theory]
    [InlineData("menu_music")]
    [InlineData("engine_bicycle")]
    [InlineData("engine_car")]
    [InlineData("engine_motorbike")]
    public void A_loop_runs_from_its_end_into_its_start_without_a_seam(string name)
    {
        var clip = Load(name);

        Assert.True(JoinsSeamlessly(clip.Samples, clip.SampleRate, out var why), why);
    }

    [Fact]
    public void The_music_is_a_whole_number_of_bars_and_a_cut_copy_would_be_caught()
    {
        var music = Load("menu_music");
        // 120 beats a minute, four beats a bar: a bar is exactly two seconds.
        Assert.Equal(0, music.FrameCount % (2 * music.SampleRate));

        // Negative control: cutting the tail off good music must make the check fail, otherwise a
        // pass on the real loops would prove little. The cuts leave the start untouched and move
        // only the end.
        foreach (int missing in new[] { music.SampleRate / 7, 777, 5000 })
        {
            var cut = music.Samples[..(music.FrameCount - missing)];
            Assert.False(JoinsSeamlessly(cut, music.SampleRate, out var why), $"cut by {missing}: {why}");
        }
    }

    [Fact]
    public void The_music_plays_on_through_the_loop_point_in_the_mix()
    {
        var audio = new AudioFixture();
        var music = Load("menu_music");
        var source = audio.Source(music, loop: true);
        source.Play();
        // Walk the mix up to just before the loop point, then look across it.
        int outputFrames = (int)((long)music.FrameCount * AudioMixer.OutputSampleRate / music.SampleRate);
        // Stopping 2000 frames early puts the join near index 2000 of the 4000 frames read next.
        audio.Mix(outputFrames - 2000);
        var across = audio.MixLeft(4000);

        float worstStep = 0f, stepAtJoin = 0f;
        for (int i = 1; i < across.Length; i++)
        {
            float step = Math.Abs(across[i] - across[i - 1]);
            // The few frames either side of 2000 allow for rounding in the converted length.
            if (i is >= 1995 and <= 2005)
                stepAtJoin = Math.Max(stepAtJoin, step);
            else
                worstStep = Math.Max(worstStep, step);
        }
        Assert.True(source.IsPlaying);
        Assert.True(source.Time < 0.1f, $"time {source.Time} should have wrapped");
        Assert.True(stepAtJoin <= worstStep, "the loop point stands out of the music around it");
        // The 500 frames before the join must keep at least 30% of the overall level, which a
        // fade-out or a gap there would not.
        Assert.True(Rms(across, 1500, 2000) > 0.3f * Rms(across, 0, across.Length));
    }

    /// <summary>
    /// A seam shows as a kink where the end meets the start: the bend (second difference) across
    /// the join is well above every bend within 5 ms either side of it. A fade shows as ends much
    /// quieter than the body.
    /// </summary>
    static bool JoinsSeamlessly(ReadOnlySpan<float> s, int rate, out string why)
    {
        // Needs at least rate / 20 samples, because the level windows below index that far in from
        // each end.
        int n = s.Length;
        // 5 ms of samples: 110 at 22,050 Hz. The end fills joined[0..w] and the start follows, so
        // the join lies between w - 1 and w.
        int w = rate / 200;
        var joined = new float[2 * w];
        s[(n - w)..].CopyTo(joined);
        s[..w].CopyTo(joined.AsSpan(w));
        float atJoin = 0f, around = 0f;
        for (int i = 1; i < joined.Length - 1; i++)
        {
            // Zero on a straight line, large at a corner: 0, 1, 2 gives 0, while 0, 1, 0 gives 2.
            float bend = Math.Abs(joined[i + 1] - 2 * joined[i] + joined[i - 1]);
            // Bends at i = w - 1 and i = w span the last and the first sample.
            if (i >= w - 2 && i <= w + 1)
                atJoin = Math.Max(atJoin, bend);
            else
                around = Math.Max(around, bend);
        }
        float overall = Rms(s, 0, n);
        // 50 ms at each end, compared with the level of the whole clip.
        int edge = rate / 20;
        float head = Rms(s, 0, edge), tail = Rms(s, n - edge, n);
        why = $"bend at the join {atJoin:0.0000} vs {around:0.0000} around it; rms head {head:0.000} tail {tail:0.000} overall {overall:0.000}";
        return atJoin <= 1.5f * around && head > 0.5f * overall && tail > 0.5f * overall;
    }

    static float Rms(ReadOnlySpan<float> s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++)
            sum += s[i] * s[i];
        // Max(1, ...) makes an empty range give 0 instead of dividing by zero.
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }
}
