namespace Tumbledown.Game.Publisher;

/// <summary>The names the publisher's Android side answers to, letter for letter.</summary>
public static class PublisherMethods
{
    /// <summary>bool: a rewarded video can be shown now.</summary>
    public const string GetReward = "getReward";

    /// <summary>string: the distribution channel.</summary>
    public const string GetChannel = "getChannel";

    /// <summary>int: the age rating that applies, in years.</summary>
    public const string GetAge = "getAge";

    /// <summary>Plays a rewarded video; the Android side later sends <see cref="RewardSuccess"/>.</summary>
    public const string OpenVideo = "openVideo";

    /// <summary>One int: the screen the player is on.</summary>
    public const string ChangeState = "changeState";

    /// <summary>One string: shown as a short platform message.</summary>
    public const string ShowTip = "showTip";

    public const string Exit = "exit";
    public const string MoreGame = "moreGame";
    public const string ClickYS = "clickYS";
    public const string Wuchu = "wuchu";

    /// <summary>The message sent back when a rewarded video has earned its reward.</summary>
    public const string RewardSuccess = "RewardSuccess";
}
