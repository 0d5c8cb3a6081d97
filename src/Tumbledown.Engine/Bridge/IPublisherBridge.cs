namespace Tumbledown.Engine.Bridge;

/// <summary>
/// The channel to the publisher's services, which on Android live in the game's current activity:
/// methods called there by name with string or integer arguments, some answering a bool, an int or
/// a string; messages coming back addressed to a named object; quitting the application.
/// Calls are made on the main thread. Messages may be posted from any thread and are handed to
/// their receivers on the main thread, between frames.
/// </summary>
public interface IPublisherBridge
{
    /// <summary>True only when calls reach an Android activity; otherwise the bridge answers from its own values.</summary>
    bool IsAndroid { get; }

    /// <summary>
    /// Development only: where no video can be played, a requested rewarded video counts as watched
    /// at once. Off, such a request grants nothing.
    /// </summary>
    bool InstantRewards { get; }

    bool CallBool(string method, params object?[] args);

    int CallInt(string method, params object?[] args);

    string CallString(string method, params object?[] args);

    /// <summary>A method without a result.</summary>
    void Call(string method, params object?[] args);

    /// <summary>Queues <paramref name="method"/> for the active object named <paramref name="receiver"/>; any thread.</summary>
    void PostMessage(string receiver, string method, string argument = "");

    /// <summary>Hands every queued message to its receiver (see <see cref="IBridgeReceiver"/>); main thread, once a frame.</summary>
    void DeliverMessages();

    /// <summary>Asks the host to end the application after the current frame.</summary>
    void Quit();

    bool QuitRequested { get; }
}
