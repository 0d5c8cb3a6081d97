namespace Tumbledown.Engine.Net;

/// <summary>Limits of one web request; the defaults are the game's, tests shorten them.</summary>
public sealed record WebRequestOptions
{
    public static WebRequestOptions Default { get; } = new();

    /// <summary>From the start of the request to the last byte of the body.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A longer body is refused rather than truncated: the game only fetches small text files.</summary>
    public int MaxBodyBytes { get; init; } = 1024 * 1024;
}
