using System.Net;
using System.Text;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Net;

/// <summary>
/// A GET of a small UTF-8 text file over http or https, awaited by yielding it from a timed sequence.
/// The transfer runs on a background task; its result is only ever read through this object on the
/// thread that asks (the main thread), so no game code runs elsewhere. Every failure (an unsupported
/// address, DNS, refusal, a status outside 2xx, time-out, a body over the cap, text that is not UTF-8)
/// ends with empty <see cref="Text"/>, <see cref="IsError"/> set and one log line.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction, IDisposable
{
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        // Redirects are followed by hand: the handler would follow one to any scheme (an ftp:// target
        // was tried as http on port 21), and only http and https may be fetched.
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        // Each request has its own time-out, which also covers reading the body.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    const int MaxRedirects = 5;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly CancellationTokenSource? cancel;
    readonly Task<(string Text, string? Error)>? transfer;
    volatile bool disposed;
    bool finished;
    string text = "";
    string? error;

    WebRequest(string url, string shownUrl, string refusal)
    {
        Url = url;
        ShownUrl = shownUrl;
        Finish("", refusal);
    }

    WebRequest(string url, string shownUrl, Uri uri, WebRequestOptions options)
    {
        Url = url;
        ShownUrl = shownUrl;
        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        transfer = Task.Run(() => Fetch(uri, options, token));
    }

    public string Url { get; }

    /// <summary>The address as it goes into the log: without user name, password or query, which may carry secrets.</summary>
    public string ShownUrl { get; }

    /// <summary>Starts a GET of <paramref name="url"/>. Anything but an absolute http or https address is refused at once.</summary>
    public static WebRequest Get(string? url, WebRequestOptions? options = null)
    {
        options ??= WebRequestOptions.Default;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return new WebRequest(url ?? "", url ?? "", $"'{url}' is not an absolute address");
        string shown = Show(uri);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return new WebRequest(url!, shown, $"scheme '{uri.Scheme}' is refused: only http and https are fetched");
        return new WebRequest(url!, shown, uri, options);
    }

    public override bool KeepWaiting => !IsDone;

    public bool IsDone
    {
        get
        {
            if (!finished && transfer != null && transfer.IsCompleted)
            {
                var (body, failure) = transfer.Result;
                Finish(body, failure);
            }
            return finished;
        }
    }

    /// <summary>The body; empty while in flight and after any failure.</summary>
    public string Text => IsDone ? text : "";

    public bool IsError => IsDone && error != null;

    /// <summary>Why the request failed; null while in flight or when it succeeded.</summary>
    public string? Error => IsDone ? error : null;

    /// <summary>Abandons the transfer if it is still running.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    void Finish(string body, string? failure)
    {
        finished = true;
        text = failure == null ? body : "";
        error = failure;
        if (failure != null && !disposed)
            Log.Error($"web request {ShownUrl} failed: {failure}");
    }

    async Task<(string Text, string? Error)> Fetch(Uri uri, WebRequestOptions options, CancellationToken abandon)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(abandon);
        timeout.CancelAfter(options.Timeout);
        try
        {
            using var response = await SendFollowingRedirects(uri, timeout.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is < 200 or > 299)
                return ("", $"status {status} {response.ReasonPhrase}");
            long? declared = response.Content.Headers.ContentLength;
            if (declared > options.MaxBodyBytes)
                return ("", $"body of {declared} bytes is over the limit of {options.MaxBodyBytes}");
            var bytes = await ReadCapped(response, options.MaxBodyBytes, timeout.Token).ConfigureAwait(false);
            if (bytes == null)
                return ("", $"body is over the limit of {options.MaxBodyBytes} bytes");
            var span = bytes.AsSpan();
            if (span.StartsWith("\uFEFF"u8))
                span = span[3..];
            return (StrictUtf8.GetString(span), null);
        }
        catch (RedirectRefusedException e)
        {
            return ("", e.Message);
        }
        catch (OperationCanceledException)
        {
            return ("", abandon.IsCancellationRequested ? "abandoned" : $"timed out after {options.Timeout.TotalSeconds:0.###} s");
        }
        catch (DecoderFallbackException)
        {
            return ("", "body is not UTF-8 text");
        }
        // Whatever else goes wrong on the way (sockets, TLS, decompression) is a failed download too.
        catch (Exception e)
        {
            return ("", $"{e.GetType().Name}: {e.Message}");
        }
    }

    static async Task<HttpResponseMessage> SendFollowingRedirects(Uri uri, CancellationToken token)
    {
        for (int redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            var location = response.Headers.Location;
            if (status is not (301 or 302 or 303 or 307 or 308) || location == null)
                return response;
            response.Dispose();
            if (redirects == MaxRedirects)
                throw new RedirectRefusedException($"more than {MaxRedirects} redirects");
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                throw new RedirectRefusedException($"redirected to scheme '{next.Scheme}', which is refused");
            if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                throw new RedirectRefusedException("redirected from https to plain http, which is refused");
            uri = next;
        }
    }

    sealed class RedirectRefusedException(string message) : Exception(message);

    /// <summary>The body, or null as soon as it passes <paramref name="cap"/> bytes (a missing or lying length is not trusted).</summary>
    static async Task<byte[]?> ReadCapped(HttpResponseMessage response, int cap, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0)
                return body.ToArray();
            if (body.Length + n > cap)
                return null;
            body.Write(buffer, 0, n);
        }
    }

    static string Show(Uri uri) => uri.IsAbsoluteUri
        ? uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.SafeUnescaped)
        : uri.OriginalString;
}
