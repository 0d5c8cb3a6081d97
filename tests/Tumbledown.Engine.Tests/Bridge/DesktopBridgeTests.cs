/*
 * Covers the bridge a desktop runtime starts with, which stands in for a platform by giving
 * prepared answers. Queries look up an answer by method name, first in the bridge's own and then
 * in the defaults shared through the type. Commands sent with Call are recorded in a bounded list
 * that tests can read back.
 */
using Tumbledown.Engine.Bridge;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Bridge;

public sealed class DesktopBridgeTests
{
    [Fact]
    public void AFreshRuntimeHasADesktopBridgeThatCannotBeTakenAway()
    {
        var host = new HeadlessHost();

        Assert.IsType<DesktopBridge>(host.Runtime.Bridge);
        Assert.False(host.Runtime.Bridge.IsAndroid);
        Assert.False(host.Runtime.Bridge.InstantRewards);
        Assert.Throws<ArgumentNullException>(() => host.Runtime.Bridge = null!);
    }

    [Fact]
    public void EveryBridgeAnswersTheDefaultsUnlessGivenItsOwnAnswer()
    {
        // Set on the type, so it reaches every DesktopBridge, and nothing here resets it. The key
        // is therefore one no other test in this class uses.
        DesktopBridge.SetDefaultAnswer("fx.defaults.level", 3);
        var plain = new DesktopBridge();
        var own = new DesktopBridge();
        own.SetAnswer("fx.defaults.level", 5);

        Assert.Equal(3, plain.CallInt("fx.defaults.level"));
        Assert.Equal(5, own.CallInt("fx.defaults.level"));
        // The stored answer is the number 3; asked for as a bool it is not converted and gives
        // false.
        Assert.False(plain.CallBool("fx.defaults.level"));
    }

    [Fact]
    public void AnswersCanBeChangedAndAQueryOfTheWrongKindGivesTheEmptyValue()
    {
        var bridge = new DesktopBridge();
        bridge.SetAnswer("ready", true);
        bridge.SetAnswer("ready", false);
        bridge.SetAnswer("age", 18);
        bridge.SetAnswer("name", "oppo");

        using var log = Log.Capture();
        Assert.False(bridge.CallBool("ready"));
        Assert.Equal(18, bridge.CallInt("age"));
        Assert.Equal(0, bridge.CallInt("name"));
        Assert.Equal("", bridge.CallString("noSuchMethod"));
        Assert.Equal("", bridge.CallString("noSuchMethod"));

        // Three queries find no usable answer, yet only two warnings are expected: a miss does not
        // log on every call.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void CommandsAreKeptInOrderWithTheirArgumentsAndOnlyTheRecentOnes()
    {
        var bridge = new DesktopBridge();
        bridge.Call("changeState", 3);
        bridge.Call("showTip", "金币不足！");
        // A query is not a command, so it must not show up in Calls.
        bridge.CallBool("ready");

        Assert.Equal(["changeState(3)", "showTip(金币不足！)"], bridge.Calls.Select(c => c.ToString()));

        // Overfills the list by 10 beyond its limit. The two earlier commands and numbers 0 to 9
        // drop out, leaving 10 as the oldest and KeptCalls + 9 as the newest.
        for (int i = 0; i < DesktopBridge.KeptCalls + 10; i++)
            bridge.Call("changeState", i);
        Assert.Equal(DesktopBridge.KeptCalls, bridge.Calls.Count);
        Assert.Equal(DesktopBridge.KeptCalls + 9, bridge.Calls[^1].Args[0]);
        Assert.Equal(10, bridge.Calls[0].Args[0]);
    }

    [Fact]
    public void QueriesAllocateNothing()
    {
        var bridge = new DesktopBridge();
        bridge.SetAnswer("ready", true);
        bridge.SetAnswer("age", 8);
        bridge.SetAnswer("name", "overseas");
        int answers = 0;
        // A first round outside the measurement absorbs one-time allocations, and is why the total
        // below is 1001 rounds and not 1000.
        Ask();

        // This counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            Ask();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1001 * 3, answers);

        void Ask()
        {
            // Each line adds exactly 1 when the answer is right: true, 8 / 8, and the 8 letters of
            // "overseas" / 8. A round is worth 3, and using the answers proves the queries really
            // returned them.
            answers += bridge.CallBool("ready") ? 1 : 0;
            answers += bridge.CallInt("age") / 8;
            answers += bridge.CallString("name").Length / 8;
        }
    }

    [Fact]
    public void QuitIsRequestedOnce()
    {
        var bridge = new DesktopBridge();
        int raised = 0;
        bridge.Quitting += () => raised++;

        bridge.Quit();
        // The second call must leave the request standing without raising the event again.
        bridge.Quit();

        Assert.True(bridge.QuitRequested);
        Assert.Equal(1, raised);
    }
}
