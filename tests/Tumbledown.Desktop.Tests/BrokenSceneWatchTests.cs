/*
 * Asks a headless host for a scene by name while a BrokenSceneWatch observes it, and checks that a
 * document which exists but cannot be used becomes one StartFailure with exit code 4. A missing or
 * a good document must report nothing.
 */
using Tumbledown.Desktop.Failure;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;

namespace Tumbledown.Desktop.Tests;

public class BrokenSceneWatchTests
{
    [Theory]
    [InlineData("broken", "scenes/broken.json: not valid JSON")]
    [InlineData("wrong", "scenes/wrong.json at objects[0].components[0].type: ")]
    [InlineData("absent", null)]
    [InlineData("fine", null)]
    public void ASceneAskedForInPlayThatIsThereButBrokenBecomesAFailure(string scene, string? named)
    {
        var host = new HeadlessHost();
        var documents = new MemoryDocumentSource()
            .Add("scenes/broken", "{ \"objects\": [ { \"name\": ")
            .Add("scenes/wrong", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"NoSuchComponent\" } ] } ] }")
            .Add("scenes/fine", "{ \"objects\": [ { \"name\": \"A\" } ] }");
        var loader = new ContentLoader(documents, new AssetKinds(AssetKinds.Shared), new LayerNames());
        loader.Use(host.Runtime);
        var failures = new List<StartFailure>();
        // The watch has to be in place before Load and Step, because its reports reach the list
        // only through the callback passed here.
        _ = new BrokenSceneWatch(host.Runtime, loader, failures.Add);

        host.Runtime.Scenes.Load(scene);
        host.Step();

        if (named == null)
        {
            Assert.Empty(failures);
            return;
        }
        var failure = Assert.Single(failures);
        // Only the start is compared, so the wording after "type: " stays free.
        Assert.StartsWith(named, failure.Detail, StringComparison.Ordinal);
        Assert.Equal(4, failure.ExitCode);
    }
}
