/*
 * Checks how the audio library turns a name into a clip, from a registered clip or from a .wav
 * file in its folder. xUnit builds a new instance for each test, so each has its own temporary
 * directory, host and library, and Dispose deletes the directory. The tests write files first and
 * then ask through the static AudioClips or the library itself.
 */
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Audio;

public sealed class AudioLibraryTests : IDisposable
{
    /// <summary>
    /// The sound folder lies one level below this root, which leaves room for a file outside it
    /// that is still cleaned up.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("tumbledown-sounds").FullName;
    readonly string folder;
    readonly AudioLibrary library;

    public AudioLibraryTests()
    {
        folder = Directory.CreateDirectory(Path.Combine(root, "sounds")).FullName;
        // The host comes first, as AudioClips is static and is given no runtime when its Library
        // is read on the next line.
        _ = new HeadlessHost();
        library = AudioClips.Library;
        library.Folder = folder;
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_clip_is_found_by_its_file_name_in_any_case_and_decoded_once()
    {
        File.WriteAllBytes(Path.Combine(folder, "SawActive.wav"), WavBytes.Pcm16([100, 200, 300]));

        var clip = AudioClips.Get("SawActive");

        Assert.NotNull(clip);
        Assert.Equal("SawActive", clip.Name);
        Assert.Equal(3, clip.FrameCount);
        // The same instance under another casing shows that the first decode is kept and shared.
        Assert.Same(clip, AudioClips.Get("sawactive"));
        Assert.True(library.Contains("SAWACTIVE"));
        // Part of a name does not match, and neither does a path, even one that leads to the right
        // file.
        Assert.False(library.Contains("Saw"));
        Assert.False(library.Contains("../sounds/SawActive"));
    }

    [Fact]
    public void A_registered_clip_wins_over_a_file()
    {
        File.WriteAllBytes(Path.Combine(folder, "Bounce.wav"), WavBytes.Pcm16([100]));
        var made = new AudioClip("Bounce", [0.5f, 0.25f], 1, 44_100);

        AudioClips.Register(made);

        Assert.Same(made, AudioClips.Get("Bounce"));
    }

    [Theory]
    [InlineData("nothing_here")]
    [InlineData("broken")]
    [InlineData("../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void A_missing_bad_or_unsafe_name_gives_null_and_one_log_line(string name)
    {
        File.WriteAllBytes(Path.Combine(folder, "broken.wav"), "RIFF...."u8.ToArray());
        // A valid sound outside the folder: "../escape" must give null because of its name, not
        // because there is nothing to decode.
        File.WriteAllBytes(Path.Combine(root, "escape.wav"), WavBytes.Pcm16([1]));
        using var log = Log.Capture();

        Assert.Null(AudioClips.Get(name));
        // The second request must fail without logging again, so the two calls together leave one
        // warning.
        Assert.Null(AudioClips.Get(name));

        Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, log.Lines[0].Level);
    }

    [Fact]
    public void Preload_decodes_the_good_files_and_skips_the_broken_ones()
    {
        File.WriteAllBytes(Path.Combine(folder, "a.wav"), WavBytes.Pcm16([1, 2]));
        File.WriteAllBytes(Path.Combine(folder, "b.wav"), WavBytes.Pcm16([3]));
        File.WriteAllBytes(Path.Combine(folder, "c.wav"), [1, 2, 3]);
        using var log = Log.Capture();

        // The result counts the clips decoded: two of three files, with the broken one named in
        // the log instead of stopping the rest.
        Assert.Equal(2, library.Preload());
        Assert.True(log.Contains(LogLevel.Warning, "c.wav"));
    }
}
