using Tumbledown.Engine.Bridge;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Publisher;

/// <summary>
/// What the publisher's side answers when the game runs on the desktop: the channel the game was
/// started with, age rating 8, and no rewarded video unless instant rewards were switched on for
/// development (there is no video to play here; offering one would hand out its reward for nothing).
/// </summary>
public static class DesktopPublisher
{
    public const string DefaultChannel = "overseas";

    public const int AgeRating = 8;

    static DesktopPublisher()
    {
        // A runtime that was never given a bridge still answers like a desktop run on the default channel.
        DesktopBridge.SetDefaultAnswer(PublisherMethods.GetReward, false);
        DesktopBridge.SetDefaultAnswer(PublisherMethods.GetAge, AgeRating);
        DesktopBridge.SetDefaultAnswer(PublisherMethods.GetChannel, DefaultChannel);
    }

    /// <summary>Makes sure every desktop bridge answers the publisher's queries; cheap after the first call.</summary>
    public static void UseDefaults()
    {
        // The static constructor does the work, once.
    }

    /// <summary>A desktop bridge for <paramref name="channel"/> (blank means the default channel).</summary>
    public static DesktopBridge Create(string? channel = DefaultChannel, bool instantRewards = false)
    {
        UseDefaults();
        if (string.IsNullOrWhiteSpace(channel))
        {
            Log.Warning($"publisher channel '{channel}' is empty; running as '{DefaultChannel}'");
            channel = DefaultChannel;
        }
        var bridge = new DesktopBridge(instantRewards);
        bridge.SetAnswer(PublisherMethods.GetReward, instantRewards);
        bridge.SetAnswer(PublisherMethods.GetAge, AgeRating);
        bridge.SetAnswer(PublisherMethods.GetChannel, channel.Trim());
        return bridge;
    }
}
