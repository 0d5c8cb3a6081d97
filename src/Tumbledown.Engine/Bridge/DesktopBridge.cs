using System.Collections.Concurrent;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Bridge;

/// <summary>
/// The bridge where there is no Android activity: nothing is called, queries are answered from a
/// table of answers by method name (this bridge's own, then the <see cref="SetDefaultAnswer(string, string)"/>
/// table the game fills for every bridge), and the commands (methods without a result) are kept in
/// <see cref="Calls"/> so a test can see them. Queries are not kept: they may be asked every frame
/// and must not allocate.
/// </summary>
public sealed class DesktopBridge : IPublisherBridge
{
    /// <summary>Only the most recent calls are kept; a long session would otherwise grow the list without end.</summary>
    public const int KeptCalls = 256;

    static readonly ConcurrentDictionary<string, object> defaults = new(StringComparer.Ordinal);

    readonly Dictionary<string, object> answers = new(StringComparer.Ordinal);
    readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    readonly List<BridgeCall> calls = new();
    readonly BridgeMailbox mailbox = new();

    public DesktopBridge(bool instantRewards = false) => InstantRewards = instantRewards;

    public bool IsAndroid => false;

    public bool InstantRewards { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, by the first <see cref="Quit"/>.</summary>
    public event Action? Quitting;

    /// <summary>The commands sent, oldest first (at most <see cref="KeptCalls"/>).</summary>
    public IReadOnlyList<BridgeCall> Calls => calls;

    public int PendingMessages => mailbox.Pending;

    /// <summary>Sets what a query of <paramref name="method"/> answers (a bool, an int or a string).</summary>
    public void SetAnswer(string method, bool value) => answers[method] = value;

    public void SetAnswer(string method, int value) => answers[method] = value;

    public void SetAnswer(string method, string value) => answers[method] = value ?? "";

    /// <summary>What every desktop bridge answers for <paramref name="method"/> unless it was given its own answer.</summary>
    public static void SetDefaultAnswer(string method, bool value) => defaults[method] = value;

    public static void SetDefaultAnswer(string method, int value) => defaults[method] = value;

    public static void SetDefaultAnswer(string method, string value) => defaults[method] = value ?? "";

    public bool CallBool(string method, params object?[] args) => Answer(method, false);

    public int CallInt(string method, params object?[] args) => Answer(method, 0);

    public string CallString(string method, params object?[] args) => Answer(method, "");

    public void Call(string method, params object?[] args) => Record(method, args);

    public void PostMessage(string receiver, string method, string argument = "") => mailbox.Post(receiver, method, argument);

    public void DeliverMessages() => mailbox.Deliver();

    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        Log.Info("quit requested through the publisher bridge");
        Quitting?.Invoke();
    }

    T Answer<T>(string method, T fallback)
    {
        ArgumentNullException.ThrowIfNull(method);
        if ((answers.TryGetValue(method, out var value) || defaults.TryGetValue(method, out value)) && value is T answer)
            return answer;
        // An unknown method is a gap in this bridge, not a failure of the game: answer the type's
        // empty value, as an activity without the method would leave the caller with.
        if (reportedUnknown.Add(method))
            Log.Warning($"the desktop bridge has no {typeof(T).Name} answer for '{method}'; it answers {fallback}");
        return fallback;
    }

    void Record(string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (calls.Count == KeptCalls)
            calls.RemoveAt(0);
        calls.Add(new BridgeCall(method, args ?? []));
    }
}
