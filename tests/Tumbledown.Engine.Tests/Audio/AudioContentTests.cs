/*
 * Loads prefab documents from memory and checks how a "sound:" reference in them becomes the Clip
 * of an AudioSource. Each test gets a ContentLoader from Loader, tied to the runtime of its own
 * HeadlessHost. The strict flag decides what an unknown sound does: with it the load throws,
 * without it the source gets an empty clip and the log gets a line.
 */
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Audio;

public class AudioContentTests
{
    /// <summary>
    /// The new table is built on the shared one, so the other asset kinds still resolve, while the
    /// audio kind and its strictness stay local to this loader.
    /// </summary>
    static ContentLoader Loader(HeadlessHost host, MemoryDocumentSource documents, bool strict = false)
    {
        // An own table, so tests side by side never see each other's registrations.
        var kinds = new AssetKinds(AssetKinds.Shared);
        AudioAssetKind.Register(kinds, strict);
        AudioAssetKind.Register(kinds, strict);
        var loader = new ContentLoader(documents, kinds);
        loader.Use(host.Runtime);
        return loader;
    }

    [Fact]
    public void A_template_names_its_clip_as_a_sound_asset()
    {
        var host = new HeadlessHost();
        var documents = new MemoryDocumentSource().Add("prefabs/saw", """
            { "name": "Saw", "components": [{ "type": "AudioSource", "Clip": "sound:SawActive", "Volume": 0.1, "Loop": true }] }
            """);

        var saw = Loader(host, documents).Load("prefabs/saw").Instantiate();

        var source = saw.GetComponent<AudioSource>()!;
        // The part after "sound:" is the library name, and the source must hold the very instance
        // AudioClips.Get returns, not a second decoded copy.
        Assert.Same(AudioClips.Get("SawActive"), source.Clip);
        Assert.Equal(0.1f, source.Volume);
        Assert.True(source.Loop);
        // Clip and Loop alone do not start a source; the document does not ask for play on awake.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void In_a_content_check_an_unknown_sound_is_a_load_error_naming_it()
    {
        var host = new HeadlessHost();
        var documents = new MemoryDocumentSource().Add("prefabs/bad", """
            { "components": [{ "type": "AudioSource", "Clip": "sound:NoSuchNoise" }] }
            """);

        // The error has to come from Load itself, since nothing is instantiated here. That lets a
        // content check find it without building the object.
        var error = Assert.Throws<ContentException>(() => Loader(host, documents, strict: true).Load("prefabs/bad"));

        Assert.Contains("sound:NoSuchNoise", error.Message);
    }

    [Fact]
    public void In_play_a_missing_or_unreadable_sound_is_silent_and_logged_once()
    {
        var host = new HeadlessHost();
        string folder = Path.Combine(Path.GetTempPath(), $"tumbledown-sounds-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            // A header that breaks off: it announces 16 more bytes, but only the 8 of "WAVEfmt "
            // follow, so there is neither a format nor a sample to read.
            File.WriteAllBytes(Path.Combine(folder, "Truncated.wav"), "RIFF\u0010\0\0\0WAVEfmt "u8.ToArray());
            File.WriteAllText(Path.Combine(folder, "Garbage.wav"), "not a sound at all");
            // Set before the prefab is loaded, because the names in it are looked up in this
            // folder.
            host.Runtime.GetSystem<AudioLibrary>().Folder = folder;
            // Sources a and b share one missing name, so a warning given per source instead of per
            // name would show up twice.
            var documents = new MemoryDocumentSource().Add("prefabs/quiet", """
                { "children": [
                  { "name": "a", "components": [{ "type": "AudioSource", "Clip": "sound:NoSuchNoise" }] },
                  { "name": "b", "components": [{ "type": "AudioSource", "Clip": "sound:NoSuchNoise" }] },
                  { "name": "c", "components": [{ "type": "AudioSource", "Clip": "sound:Truncated" }] },
                  { "name": "d", "components": [{ "type": "AudioSource", "Clip": "sound:Garbage" }] } ] }
                """);

            // Capturing starts before the load and lasts through Play and the steps, so a warning
            // from any of these stages is counted.
            using var log = Log.Capture();
            var quiet = Loader(host, documents).Load("prefabs/quiet").Instantiate();

            foreach (var source in quiet.GetComponentsInChildren<AudioSource>())
            {
                // A sound that cannot be had is a clip of zero frames, not null, so Play on it
                // needs no special case.
                Assert.NotNull(source.Clip);
                Assert.Equal(0, source.Clip!.FrameCount);
                source.Play();
            }
            // Several frames pass before the count, so a warning repeated on each frame would fail
            // the Single checks below.
            host.Step(3);
            Assert.Single(log.Lines, l => l.Message.Contains("NoSuchNoise", StringComparison.Ordinal));
            Assert.Single(log.Lines, l => l.Message.Contains("Truncated", StringComparison.Ordinal));
            Assert.Single(log.Lines, l => l.Message.Contains("Garbage", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
