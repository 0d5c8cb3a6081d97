/*
 * Tests Invoke, InvokeRepeating, CancelInvoke and IsInvoking by the frame in which a call lands.
 * Make builds a host whose frames last 0.125 s and a Caller that logs a name and Time.FrameCount,
 * so a delay divided by 0.125 gives the expected frame. A delay of 0.5 s, for example, lands in
 * frame 4.
 */
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Core;

public sealed class DelayedCallTests
{
    sealed class Caller : Behaviour
    {
        public readonly List<(string Name, int Frame)> Calls = new();

        public void Ping() => Calls.Add(("ping", Time.FrameCount));

        public void Pong() => Calls.Add(("pong", Time.FrameCount));

        /// <summary>
        /// Cancels itself while it is running. The test clears Calls beforehand, because the count
        /// of 2 includes whatever was logged earlier.
        /// </summary>
        public void PingAndStop()
        {
            Ping();
            if (Calls.Count == 2)
                CancelInvoke(PingAndStop);
        }
    }

    static (HeadlessHost, Caller) Make()
    {
        var host = new HeadlessHost { FrameTime = 0.125 };
        return (host, new GameObject("caller").AddComponent<Caller>());
    }

    [Fact]
    public void ADelayedCallRunsOnceWhenDueAndIsNoLongerInvokingAfterwards()
    {
        var (host, c) = Make();
        c.Invoke(c.Ping, 0.5f);
        Assert.True(c.IsInvoking(c.Ping));

        host.Step(10);

        Assert.Equal([("ping", 4)], c.Calls);
        Assert.False(c.IsInvoking(c.Ping));
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void CancellingOneMethodLeavesTheOthersRunning()
    {
        var (host, c) = Make();
        c.Invoke(c.Ping, 0.25f);
        c.Invoke(c.Pong, 0.25f);
        host.Step();

        c.CancelInvoke(c.Ping);
        Assert.False(c.IsInvoking(c.Ping));
        Assert.True(c.IsInvoking(c.Pong));
        host.Step(4);

        Assert.Equal([("pong", 2)], c.Calls);
    }

    [Fact]
    public void ARepeatingCallRepeatsAtItsRateUntilCancelledFromInside()
    {
        var (host, c) = Make();
        c.InvokeRepeating(c.Ping, 0.25f, 0.5f);
        host.Step(20);
        Assert.Equal([("ping", 2), ("ping", 6), ("ping", 10), ("ping", 14), ("ping", 18)], c.Calls);

        c.CancelInvoke(c.Ping);
        c.Calls.Clear();
        // Scheduled at 2.5 s with no delay, so it runs in frame 21 (2.625 s). The repeat counts
        // from the due time and not from the run: it is due at 2.75 s, which is frame 22.
        c.InvokeRepeating(c.PingAndStop, 0f, 0.25f);
        host.Step(20);

        Assert.Equal([("ping", 21), ("ping", 22)], c.Calls);
        Assert.False(c.IsInvoking(c.PingAndStop));
    }

    [Fact]
    public void DelayedCallsRunOnGameTime()
    {
        var (host, c) = Make();
        Time.TimeScale = 0f;
        c.Invoke(c.Ping, 0.25f);
        host.Step(50);
        Assert.Empty(c.Calls);

        // The 50 frames at scale 0 added no game time. At half speed a frame adds 0.0625 s, so
        // 0.25 s takes four more and ends in frame 54.
        Time.TimeScale = 0.5f;
        host.Step(4);

        Assert.Equal([("ping", 54)], c.Calls);
    }

    [Fact]
    public void DelayedCallsOfADestroyedBehaviourNeverRun()
    {
        var (host, c) = Make();
        c.InvokeRepeating(c.Ping, 0.25f, 0.25f);
        EngineObject.Destroy(c.GameObject);

        host.Step(10);

        Assert.Empty(c.Calls);
    }
}
