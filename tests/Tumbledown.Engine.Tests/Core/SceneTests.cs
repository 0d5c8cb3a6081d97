/*
 * Tests scene loading through the static SceneManager and the host's Scenes object. WithScenes
 * registers two scenes as code that builds Traced objects, so the trace shows when a scene's
 * objects wake and die. LoadNow switches scene within the call, while LoadScene returns whether
 * the request was accepted and leaves the switch to the end of the next step. A refused request is
 * logged as an error and leaves the active scene as it was.
 */
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Core;

public sealed class SceneTests
{
    static HeadlessHost WithScenes(List<string> trace)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.AddCodeScene("first", () => Traced.Create(trace, "first object"));
        host.Runtime.Scenes.AddCodeScene("second", () =>
        {
            var root = Traced.Create(trace, "second object");
            Traced.Create(trace, "second child", root.Transform);
        });
        return host;
    }

    [Fact]
    public void LoadingASceneAtTheEndOfTheFrameDestroysAllButTheSurvivors()
    {
        var trace = new List<string>();
        var host = WithScenes(trace);
        Assert.True(host.Runtime.Scenes.LoadNow("first"));
        var survivor = Traced.Create(trace, "survivor");
        var survivorChild = new GameObject("survivor child");
        survivorChild.Transform.SetParent(survivor.Transform);
        // Only the child is marked, yet its parent must survive as well: protection covers the
        // whole tree the object belongs to.
        EngineObject.DontDestroyOnLoad(survivorChild);
        var loose = new GameObject("loose");
        var loaded = new List<string>();
        // Subscribed after "first" was loaded, so the list is expected to hold "second" alone.
        host.Runtime.Scenes.SceneLoaded += loaded.Add;
        host.Step();

        Assert.True(SceneManager.LoadScene("second"));
        // The request is pending, so the old scene's objects can still be found until the step
        // below.
        Assert.True(GameObject.Find("first object") != null);
        trace.Clear();
        host.Step();

        Assert.Null(GameObject.Find("first object"));
        Assert.True(loose == null);
        Assert.True(survivor != null);
        Assert.True(survivorChild != null);
        Assert.NotNull(GameObject.Find("second object/second child"));
        Assert.Equal("second", SceneManager.ActiveScene);
        Assert.Equal(["second"], loaded);
        Assert.Contains("2:first object.OnDestroy", trace);
        // The survivor may go on receiving its three Update callbacks, but nothing that would show
        // it being disabled, destroyed or woken again.
        Assert.DoesNotContain(trace, l => l.Contains("survivor", StringComparison.Ordinal) && !l.EndsWith("Update", StringComparison.Ordinal));
        // The new scene wakes only after the old one is gone.
        Assert.True(trace.IndexOf("2:first object.OnDestroy") < trace.IndexOf("2:second object.Awake"));
    }

    [Theory]
    [InlineData("nowhere")]
    [InlineData("")]
    public void AnUnknownSceneIsLoggedAndTheCurrentSceneKeepsRunning(string name)
    {
        var trace = new List<string>();
        var host = WithScenes(trace);
        host.Runtime.Scenes.LoadNow("first");
        host.Step();
        using var log = Log.Capture();
        trace.Clear();

        Assert.False(SceneManager.LoadScene(name));
        host.Step(2);

        Assert.Equal("first", SceneManager.ActiveScene);
        Assert.False(host.Runtime.Scenes.IsLoadPending);
        // The quotes tie the logged error to the name that was asked for.
        Assert.True(log.Contains(LogLevel.Error, $"\"{name}\""));
        Assert.Equal(["2:first object.Update", "2:first object.LateUpdate", "3:first object.Update", "3:first object.LateUpdate"],
            trace.Where(l => !l.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnUnknownBuildIndexIsLoggedToo()
    {
        var trace = new List<string>();
        var host = WithScenes(trace);
        host.Runtime.Scenes.SetBuildOrder(["first", "second"]);
        using var log = Log.Capture();

        // The build order holds two scenes, indexes 0 and 1, so 2 is the first index out of range.
        // The valid request after it shows that the refusal does not block later loads.
        Assert.False(SceneManager.LoadScene(2));
        Assert.True(SceneManager.LoadScene(1));
        host.Step();

        Assert.True(log.Contains(LogLevel.Error, "build index 2"));
        Assert.Equal("second", SceneManager.ActiveScene);
    }
}
