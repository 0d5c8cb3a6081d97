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
}
