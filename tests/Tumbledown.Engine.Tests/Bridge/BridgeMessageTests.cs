/*
 * Covers messages posted to a game object by name and delivered through IBridgeReceiver.
 * PostMessage only queues; the next host.Step() delivers, on the thread that steps. The tests
 * therefore post, check that nothing has arrived, step, and then read what the receiver components
 * recorded.
 */
using Tumbledown.Engine.Bridge;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Bridge;

public sealed class BridgeMessageTests
{
    sealed class Receiver : Behaviour, IBridgeReceiver
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// Stays -1 until a message arrives, which cannot be mistaken for a real managed thread id.
        /// </summary>
        public int ManagedThread = -1;

        public void OnBridgeMessage(string method, string argument)
        {
            Got.Add($"{method}:{argument}");
            ManagedThread = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>
    /// Answers each message by posting the same one to its own object, so delivery that also
    /// drained new messages would never finish the frame.
    /// </summary>
    sealed class Echo : Behaviour, IBridgeReceiver
    {
        public int Count;

        public void OnBridgeMessage(string method, string argument)
        {
            Count++;
            Runtime.Current.Bridge.PostMessage(GameObject.Name, method, argument);
        }
    }

    [Fact]
    public void AMessageReachesEveryReceiverOnTheNamedObjectAtTheNextFrame()
    {
        var host = new HeadlessHost();
        var node = new GameObject("RewardNode");
        var first = node.AddComponent<Receiver>();
        var second = node.AddComponent<Receiver>();
        var other = new GameObject("Other").AddComponent<Receiver>();
        host.Step();

        // With the argument left out the receiver gets an empty string, recorded as
        // "RewardSuccess:".
        host.Runtime.Bridge.PostMessage("RewardNode", "RewardSuccess");
        host.Runtime.Bridge.PostMessage("RewardNode", "withArgument", "42");
        Assert.Empty(first.Got);
        host.Step();

        Assert.Equal(["RewardSuccess:", "withArgument:42"], first.Got);
        Assert.Equal(first.Got, second.Got);
        Assert.Empty(other.Got);
        // Three more frames must add nothing: a delivered message leaves the queue.
        host.Step(3);
        Assert.Equal(2, first.Got.Count);
    }

    [Fact]
    public void AMessagePostedFromAnotherThreadIsDeliveredOnTheMainThread()
    {
        var host = new HeadlessHost();
        var receiver = new GameObject("RewardNode").AddComponent<Receiver>();
        var bridge = host.Runtime.Bridge;

        var poster = new Thread(() => bridge.PostMessage("RewardNode", "RewardSuccess"));
        poster.Start();
        // Waiting for the thread means the message is already posted, so the empty list below
        // shows it was held back and not merely late.
        poster.Join();
        Assert.Empty(receiver.Got);
        host.Step();

        Assert.Equal(["RewardSuccess:"], receiver.Got);
        // The test thread calls Step, so it plays the part of the main thread.
        Assert.Equal(Environment.CurrentManagedThreadId, receiver.ManagedThread);
    }

    [Fact]
    public void AMessageForNoReceiverIsDroppedWithALogLine()
    {
        var host = new HeadlessHost();
        // The three posts below each miss differently: no object of that name, an object without a
        // receiver, and a receiver on an inactive object.
        new GameObject("RewardNode");
        var inactive = new GameObject("Sleeping");
        var sleeper = inactive.AddComponent<Receiver>();
        inactive.SetActive(false);

        using var log = Log.Capture();
        host.Runtime.Bridge.PostMessage("Nobody", "RewardSuccess");
        host.Runtime.Bridge.PostMessage("RewardNode", "RewardSuccess");
        host.Runtime.Bridge.PostMessage("Sleeping", "RewardSuccess");
        host.Step();

        Assert.Empty(sleeper.Got);
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("no receiver")));
    }

    [Fact]
    public void AMessagePostedWhileDeliveringWaitsForTheNextFrame()
    {
        var host = new HeadlessHost();
        var echo = new GameObject("Echo").AddComponent<Echo>();

        host.Runtime.Bridge.PostMessage("Echo", "ping");
        host.Step();
        // The echo posted during this step is still waiting. The second step delivers it, giving
        // 2.
        Assert.Equal(1, echo.Count);
        host.Step();
        Assert.Equal(2, echo.Count);
    }

    [Fact]
    public void AHostGivenBridgeDeliversToo()
    {
        var host = new HeadlessHost();
        var bridge = new DesktopBridge();
        bridge.SetAnswer("channel", "oppo");
        // The bridge is replaced before anything is posted, because the host delivers from the
        // bridge the runtime holds when it steps.
        host.Runtime.Bridge = bridge;
        var receiver = new GameObject("RewardNode").AddComponent<Receiver>();

        bridge.PostMessage("RewardNode", "RewardSuccess");
        host.Step();

        Assert.Equal(["RewardSuccess:"], receiver.Got);
        Assert.Equal("oppo", host.Runtime.Bridge.CallString("channel"));
    }
}
