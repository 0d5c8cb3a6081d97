using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Net;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Publisher;
using Tumbledown.Tests.Shared;

namespace Tumbledown.Game.Tests.Publisher;

/// <summary>The ad configuration fetched from a server on this machine, the way the game fetches it at scene start.</summary>
public sealed class AdConfigDownloadTests : IDisposable
{
    // Credentials and a query in the address must never reach the log.
    const string Secret = "hunter2";
    const string Token = "token=abc123";

    // Short of the game's 10 s so the slow answer does not hold the run, long enough that a busy
    // machine does not turn the other answers into time-outs.
    static readonly WebRequestOptions Limits = new() { Timeout = TimeSpan.FromSeconds(3), MaxBodyBytes = 1024 * 1024 };

    readonly HeadlessHost host = new();
    readonly LocalHttpServer server = new();

    public AdConfigDownloadTests()
    {
        server.Answer("/good", 200, """{"onopen": 1, "timeshow": 30, "other": [1, 2]}""");
        server.Slow("/slow", TimeSpan.FromSeconds(30));
        server.Unsized("/huge", 2 * 1024 * 1024);
        server.Answer("/garbage", 200, "<html>503 try later</html>");
        server.Answer("/to-file", 302, [], "Location: file:///etc/passwd\r\n");
    }

    public void Dispose() => server.Dispose();

    string Address(string path) => $"http://player:{Secret}@127.0.0.1:{server.Port}{path}?{Token}";

    static string ClosedPortAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://player:{Secret}@127.0.0.1:{port}/config?{Token}";
    }

    /// <summary>Runs frames until the download is over; the wall-clock guard only keeps a broken fetch from hanging the run.</summary>
    GOAD StartAds(string url)
    {
        var ads = new GameObject("Ads").AddComponent<GOAD>();
        ads.RequestOptions = Limits;
        StoredSettings.SetString(GOAD.AdConfigUrlKey, url);
        host.Step();
        var guard = Stopwatch.StartNew();
        while (ads.AdsConfigPending)
        {
            Assert.True(guard.Elapsed < TimeSpan.FromSeconds(15), "the download never ended");
            host.Step();
            Thread.Sleep(1);
        }
        return ads;
    }

    [Fact]
    public void AGoodAnswerStoresItsTwoValues()
    {
        using var log = Log.Capture();
        var ads = StartAds(Address("/good"));

        Assert.Equal(1, ads.OpenAdsOnPlay);
        Assert.Equal(30f, ads.TimeShowAds);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData("/slow", "timed out")]
    [InlineData("/huge", "over the limit")]
    [InlineData("/garbage", "not valid JSON")]
    [InlineData("/to-file", "scheme 'file'")]
    [InlineData(null, "refused")]
    public void AFailedDownloadKeepsTheDefaultsAndSaysWhy(string? path, string cause)
    {
        using var log = Log.Capture();
        var ads = StartAds(path == null ? ClosedPortAddress() : Address(path));
        host.Step();

        Assert.Equal(0, ads.OpenAdsOnPlay);
        Assert.Equal(45f, ads.TimeShowAds);
        Assert.False(StoredSettings.HasKey("TimeShowAds"));
        var said = string.Join("\n", log.Lines.Select(l => l.Message));
        Assert.Contains(cause, said, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(Secret, said, StringComparison.Ordinal);
        Assert.DoesNotContain(Token, said, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAnAddressNothingIsFetched()
    {
        using var log = Log.Capture();
        var ads = new GameObject("Ads").AddComponent<GOAD>();
        host.Step();

        Assert.False(ads.AdsConfigPending);
        Assert.Equal("", ads.ConfigAddress());
        Assert.Empty(log.Lines);
    }
}
