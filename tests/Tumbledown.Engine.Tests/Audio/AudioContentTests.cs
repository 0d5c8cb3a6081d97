using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Audio;

public class AudioContentTests
{
    static ContentLoader Loader(HeadlessHost host, MemoryDocumentSource documents)
    {
        // An own table, so tests side by side never see each other's registrations.
        var kinds = new AssetKinds(AssetKinds.Shared);
        AudioAssetKind.Register(kinds);
        AudioAssetKind.Register(kinds);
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
        Assert.Same(AudioClips.Get("SawActive"), source.Clip);
        Assert.Equal(0.1f, source.Volume);
        Assert.True(source.Loop);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void An_unknown_sound_is_a_load_error_naming_it()
    {
        var host = new HeadlessHost();
        var documents = new MemoryDocumentSource().Add("prefabs/bad", """
            { "components": [{ "type": "AudioSource", "Clip": "sound:NoSuchNoise" }] }
            """);

        var error = Assert.Throws<ContentException>(() => Loader(host, documents).Load("prefabs/bad"));

        Assert.Contains("sound:NoSuchNoise", error.Message);
    }
}
