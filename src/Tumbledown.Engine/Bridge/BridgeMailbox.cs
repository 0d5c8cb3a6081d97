using System.Collections.Concurrent;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Bridge;

/// <summary>
/// Messages from the publisher's side waiting for the main thread. Posting is safe from any thread;
/// delivery looks the receiver up by name at that moment, as the object may have been created or
/// destroyed since the message was sent.
/// </summary>
public sealed class BridgeMailbox
{
    readonly ConcurrentQueue<(string Receiver, string Method, string Argument)> queue = new();
    readonly List<IBridgeReceiver> receivers = new();

    public int Pending => queue.Count;

    public void Post(string receiver, string method, string argument)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        ArgumentNullException.ThrowIfNull(method);
        queue.Enqueue((receiver, method, argument ?? ""));
    }

    /// <summary>Delivers what was queued before the call; a message posted by a receiver waits for the next delivery.</summary>
    public void Deliver()
    {
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var message); n--)
        {
            var target = GameObject.Find(message.Receiver);
            receivers.Clear();
            target?.GetComponents(receivers);
            if (receivers.Count == 0)
            {
                Log.Warning($"bridge message {message.Method} for '{message.Receiver}' has no receiver and is dropped");
                continue;
            }
            foreach (var receiver in receivers)
            {
                try
                {
                    receiver.OnBridgeMessage(message.Method, message.Argument);
                }
                catch (Exception e)
                {
                    Runtime.Current.ReportCallbackError($"bridge message {message.Method} to '{message.Receiver}'", e);
                }
            }
        }
        receivers.Clear();
    }
}
