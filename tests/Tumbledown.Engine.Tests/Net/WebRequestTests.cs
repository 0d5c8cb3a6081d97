using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Net;
using Tumbledown.Tests.Shared;
using WebRequest = Tumbledown.Engine.Net.WebRequest;

namespace Tumbledown.Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    const int MiB = 1024 * 1024;
    const string Config = """{"onopen": 1, "timeshow": 30}""";

    readonly LocalHttpServer server = new();

    public WebRequestTests()
    {
        server.Answer("/config.json", 200, Config);
        server.Answer("/empty", 200, "");
        server.Answer("/bom", 200, [0xEF, 0xBB, 0xBF, .. "{\"a\":1}"u8.ToArray()]);
        server.Answer("/chinese", 200, "金币不足！");
        server.Answer("/exactly-the-cap", 200, Encoding.ASCII.GetBytes(new string('x', MiB)));
        server.Answer("/missing", 404, "not here");
        server.Answer("/broken", 500, "oops");
        server.Answer("/moved", 302, [], "Location: /config.json\r\n");
        server.Answer("/moved-twice", 301, [], $"Location: http://127.0.0.1:{server.Port}/moved\r\n");
        server.Answer("/moved-to-ftp", 302, [], "Location: ftp://127.0.0.1/config.json\r\n");
        server.Answer("/moved-in-a-loop", 307, [], "Location: /moved-in-a-loop\r\n");
        server.Answer("/over-the-cap", 200, Encoding.ASCII.GetBytes(new string('x', MiB + 1)));
        server.Unsized("/unsized-over-the-cap", 3 * MiB);
        server.Answer("/not-utf8", 200, [0x7B, 0xFF, 0xFE, 0x7D]);
        server.Raw("/short-body", Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\nContent-Length: 100\r\n\r\nonly ten.."));
        server.Slow("/slow", TimeSpan.FromSeconds(30));
    }

    public void Dispose() => server.Dispose();

    /// <summary>Polls as a frame loop would; the deadline only keeps a broken request from hanging the run.</summary>
    static void Wait(WebRequest request)
    {
        var deadline = Stopwatch.StartNew();
        while (request.KeepWaiting)
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(30))
                Assert.Fail($"request {request.Url} never finished");
            Thread.Sleep(2);
        }
    }

    [Theory]
    [InlineData("/config.json", Config)]
    [InlineData("/empty", "")]
    [InlineData("/bom", "{\"a\":1}")]
    [InlineData("/chinese", "金币不足！")]
    [InlineData("/moved", Config)]
    [InlineData("/moved-twice", Config)]
    public void AGoodAnswerGivesItsText(string path, string expected)
    {
        using var log = Log.Capture();
        using var request = WebRequest.Get(server.Url(path));

        Wait(request);

        Assert.False(request.IsError, request.Error);
        Assert.Equal(expected, request.Text);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ABodyOfExactlyTheCapIsAccepted()
    {
        using var request = WebRequest.Get(server.Url("/exactly-the-cap"));

        Wait(request);

        Assert.False(request.IsError, request.Error);
        Assert.Equal(MiB, request.Text.Length);
    }

    [Theory]
    [InlineData("/missing", "status 404")]
    [InlineData("/broken", "status 500")]
    [InlineData("/moved-to-ftp", "scheme 'ftp'")]
    [InlineData("/moved-in-a-loop", "more than 5 redirects")]
    [InlineData("/over-the-cap", "over the limit")]
    [InlineData("/unsized-over-the-cap", "over the limit")]
    [InlineData("/not-utf8", "not UTF-8")]
    [InlineData("/short-body", "")]
    public void AFailedAnswerGivesEmptyTextAndALogLine(string path, string reason)
    {
        using var log = Log.Capture();
        using var request = WebRequest.Get(server.Url(path));

        Wait(request);

        Assert.True(request.IsError);
        Assert.Equal("", request.Text);
        Assert.Contains(reason, request.Error);
        // The line is written by the thread that reads the result, which is the game's.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(path, line.Message);
    }

    [Fact]
    public void ASlowServerIsGivenUpAfterTheTimeOut()
    {
        using var log = Log.Capture();
        using var request = WebRequest.Get(server.Url("/slow"), new WebRequestOptions { Timeout = TimeSpan.FromMilliseconds(200) });

        Wait(request);

        Assert.True(request.IsError);
        Assert.Equal("", request.Text);
        Assert.Contains("timed out", request.Error);
        Assert.True(log.Contains(LogLevel.Error, "timed out"));
    }

    [Fact]
    public void AHostThatRefusesTheConnectionIsAFailure()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        using var log = Log.Capture();
        using var request = WebRequest.Get($"http://127.0.0.1:{closedPort}/config.json");
        Wait(request);

        Assert.True(request.IsError);
        Assert.Equal("", request.Text);
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/config.json")]
    [InlineData("file:///etc/passwd")]
    [InlineData("gopher://example.org/")]
    [InlineData("javascript:alert(1)")]
    [InlineData("config.json")]
    [InlineData("//example.org/config.json")]
    [InlineData("")]
    [InlineData(null)]
    public void AnythingButHttpOrHttpsIsRefusedAtOnce(string? url)
    {
        using var log = Log.Capture();
        using var request = WebRequest.Get(url);

        Assert.False(request.KeepWaiting);
        Assert.True(request.IsError);
        Assert.Equal("", request.Text);
        Assert.True(log.Contains(LogLevel.Error, "web request"));
    }

    [Fact]
    public void CredentialsAndQueryOfTheAddressStayOutOfTheLog()
    {
        using var log = Log.Capture();
        using var request = WebRequest.Get($"http://player:hunter2@127.0.0.1:{server.Port}/missing?key=s3cret");
        Wait(request);

        Assert.True(request.IsError);
        var line = Assert.Single(log.Lines).Message;
        Assert.DoesNotContain("hunter2", line);
        Assert.DoesNotContain("s3cret", line);
        Assert.Contains("/missing", line);
    }

    [Fact]
    public void TextIsEmptyWhileTheRequestIsInFlight()
    {
        using var request = WebRequest.Get(server.Url("/slow"));

        Assert.True(request.KeepWaiting);
        Assert.Equal("", request.Text);
        Assert.False(request.IsError);
        Assert.Null(request.Error);
    }

    [Fact]
    public void DisposingAbandonsATransferInFlightWithoutALogLine()
    {
        using var log = Log.Capture();
        var request = WebRequest.Get(server.Url("/slow"));

        request.Dispose();
        Wait(request);

        Assert.True(request.IsError);
        Assert.Equal("abandoned", request.Error);
        Assert.Empty(log.Lines);
    }

    sealed class Downloader : Behaviour
    {
        public string? Url;
        public string? Received;
        public bool Failed;

        protected internal override void Start() => StartCoroutine(Download());

        IEnumerator Download()
        {
            using var request = WebRequest.Get(Url);
            yield return request;
            Received = request.Text;
            Failed = request.IsError;
        }
    }

    [Theory]
    [InlineData("/config.json", Config, false)]
    [InlineData("/missing", "", true)]
    public void ASequenceWaitsForTheRequestAndReadsItsResult(string path, string expected, bool failed)
    {
        var host = new HeadlessHost();
        var downloader = new GameObject("ad manager").AddComponent<Downloader>();
        downloader.Url = server.Url(path);

        var deadline = Stopwatch.StartNew();
        while (downloader.Received == null && deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
            Thread.Sleep(1);
        }

        Assert.Equal(expected, downloader.Received);
        Assert.Equal(failed, downloader.Failed);
    }
}
