using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Screens;

namespace Tumbledown.Game.Tests.Screens;

public sealed class ButtonActionTests
{
    public sealed class FxOperations : Behaviour
    {
        public int pings;

        public void Ping() => pings++;

        public void Take(int amount) => pings += amount;

        public int Count() => pings;
    }

    /// <summary>
    /// Only a public parameterless operation the component's own class declares can be wired; the
    /// engine's housekeeping (Destroy via the base classes, StopAllCoroutines) and operations with
    /// arguments or results are refused with a log line, and the button stays harmless.
    /// </summary>
    [Theory]
    [InlineData("Ping", 1, false)]
    [InlineData("Take", 0, true)]
    [InlineData("Count", 0, true)]
    [InlineData("StopAllCoroutines", 0, true)]
    [InlineData("OnDestroy", 0, true)]
    [InlineData("Missing", 0, true)]
    public void AClickRunsOnlyAnOperationTheTargetOffers(string method, int pings, bool logged)
    {
        var host = new HeadlessHost();
        using var log = Log.Capture();
        FxOperations target;
        UIButton button;
        // Built the way a scene builds it: fields filled first, everything woken together.
        using (host.Runtime.BeginBuild())
        {
            target = new GameObject("Target").AddComponent<FxOperations>();
            var go = new GameObject("Button");
            go.AddComponent<UISprite>();
            button = go.AddComponent<UIButton>();
            var action = go.AddComponent<ButtonAction>();
            action.target = target.GameObject;
            action.method = method;
        }
        host.Step();

        button.Click();

        Assert.Equal(pings, target.pings);
        Assert.Equal(logged, log.Contains(LogLevel.Error, $"\"{method}\""));
        Assert.False(target.IsDestroyed);
    }

    /// <summary>A scene whose button names an operation nothing on its target offers does not load, and says where the name was written.</summary>
    [Theory]
    [InlineData("\"target\": \"#Target\", \"method\": \"Ping\"", null)]
    [InlineData("\"target\": \"#Target\", \"method\": \"Pnig\"", "method")]
    [InlineData("\"target\": \"#Target\", \"press\": \"Ping\", \"release\": \"ping\"", "release")]
    [InlineData("\"target\": \"#Target\", \"method\": \"Take\"", "method")]
    [InlineData("\"method\": \"Ping\"", "method")]
    public void AMisspeltOperationIsAContentErrorAtItsPlace(string wiring, string? faultyField)
    {
        _ = new HeadlessHost();
        ComponentTypes.Register(typeof(ButtonAction).Assembly);
        ComponentTypes.Register(typeof(ButtonActionTests).Assembly);
        var scene = $$"""
            {"objects": [
              {"name": "Target", "components": [{"type": "FxOperations"}]},
              {"name": "Button", "components": [{"type": "UISprite"}, {"type": "UIButton"}, {"type": "ButtonAction", {{wiring}}}]}
            ]}
            """;
        var loader = new ContentLoader(new MemoryDocumentSource().Add("scenes/wired", scene));

        var error = Record.Exception(() => loader.LoadScene("wired"));

        if (faultyField == null)
        {
            Assert.Null(error);
            return;
        }
        var content = Assert.IsType<ContentException>(error);
        Assert.Equal("scenes/wired", content.Document);
        Assert.Equal($"objects[1].components[2].{faultyField}", content.JsonPath);
        Assert.Contains("operation", content.Problem, StringComparison.Ordinal);
    }
}
