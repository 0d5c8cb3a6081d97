/*
 * Loads scene documents through the runtime's scene manager and checks the objects that result.
 * Kit registers a good scene, a template it uses and a broken scene; the names given to LoadNow
 * and LoadScene leave out the scenes/ prefix. The tests cover a first load, a reload that replaces
 * the old objects, and failed loads that keep the current scene.
 */
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Content;

public sealed class SceneDocumentTests
{
    /// <summary>
    /// Panel points ahead to Camera and Camera points back into UI Root, so neither order of
    /// building could settle both at once: references need all roots in place. In a scene the first
    /// step of a path names a root object.
    /// </summary>
    const string Menu = """
    {
      "objects": [
        { "name": "UI Root", "children": [{ "name": "Panel", "components": [{ "type": "FxLimb", "target": "#Camera" }] }] },
        { "name": "Camera", "position": [0, 0, -10], "components": [{ "type": "FxLimb", "partner": "#UI Root/Panel" }] },
        { "template": "prefabs/prop", "name": "Prop" }
      ]
    }
    """;

    static ContentTestKit Kit() => new ContentTestKit()
        .Add("scenes/menu", Menu)
        .Add("prefabs/prop", """{ "name": "prop", "components": [{ "type": "FxLimb", "target": "#" }] }""")
        .Add("scenes/broken", """{ "objects": [{ "components": [{ "type": "Nope" }] }] }""");

    [Fact]
    public void ASceneDocumentBuildsItsRootsWithReferencesAcrossThem()
    {
        var kit = Kit();

        Assert.True(kit.Host.Runtime.Scenes.LoadNow("menu"));

        var camera = GameObject.Find("Camera")!;
        var panel = GameObject.Find("UI Root/Panel")!;
        var prop = GameObject.Find("Prop")!;
        Assert.Equal(-10f, camera.Transform.Position.Z);
        Assert.Same(camera, panel.GetComponent<FxLimb>()!.target);
        Assert.Same(panel.GetComponent<FxLimb>(), camera.GetComponent<FxLimb>()!.partner);
        // The "#" was written in prefabs/prop, so it means that template's own root, here renamed
        // to Prop by the scene.
        Assert.Same(prop, prop.GetComponent<FxLimb>()!.target);
        Assert.Null(prop.Transform.Parent);
        Assert.Equal("menu", SceneManager.ActiveScene);
    }

    [Fact]
    public void LoadingTheSceneAgainBuildsFreshObjects()
    {
        var kit = Kit();
        kit.Host.Runtime.Scenes.LoadNow("menu");
        var first = GameObject.Find("Camera");

        SceneManager.LoadScene("menu");
        kit.Host.Step();

        // Uses == and not Assert.Null because the variable still holds the old object; the
        // engine's == treats a destroyed object as null.
        Assert.True(first == null);
        Assert.NotNull(GameObject.Find("Camera"));
        // The menu has three roots, so a count of six would mean the old scene had survived beside
        // the new one.
        Assert.Equal(3, kit.Host.Runtime.Roots.Count);
    }

    /// <summary>
    /// The last row names a path that exists as a template once the step up is followed, yet it
    /// must not be found as a scene.
    /// </summary>
    [Theory]
    [InlineData("broken", "scenes/broken: objects[0].components[0].type: unknown component type Nope")]
    [InlineData("missing", "scene \"missing\" does not exist")]
    [InlineData("../prefabs/prop", "does not exist")]
    public void ASceneThatDoesNotLoadIsLoggedAndTheCurrentOneStays(string name, string logged)
    {
        var kit = Kit();
        kit.Host.Runtime.Scenes.LoadNow("menu");
        using var log = Log.Capture();

        Assert.False(SceneManager.LoadScene(name));
        kit.Host.Step();

        Assert.True(log.Contains(LogLevel.Error, logged), string.Join("\n", log.Lines));
        Assert.Equal("menu", SceneManager.ActiveScene);
        Assert.NotNull(GameObject.Find("Camera"));
    }
}
