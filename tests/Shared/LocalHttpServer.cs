/*
 * Accepts connections on a background loop and serves each in its own task, which reads the
 * request head, looks its path up in the routes and lets the found route write straight to the
 * socket. A path with no route gets an empty 404. Each connection carries one request and is then
 * closed. Dispose cancels the shared token, which ends the loop and the routes' pending delays and
 * writes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tumbledown.Tests.Shared;

/// <summary>
/// A minimal HTTP server on 127.0.0.1 that answers each path with bytes written exactly as given,
/// so a test can send what a well-behaved server never would (a lying length, a body past the cap).
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running side by side do not collide.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Matched by exact case. Register a route before the client asks for it, or the answer is 404.
    /// </summary>
    readonly Dictionary<string, Func<Stream, CancellationToken, Task>> routes = new(StringComparer.Ordinal);

    public LocalHttpServer()
    {
        listener.Start();
        // Readable only after Start, because the port is chosen when the socket is bound.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Raw(string path, byte[] response) =>
        routes[path] = (stream, token) => stream.WriteAsync(response, token).AsTask();

    /// <summary>
    /// Each line in extraHeaders must end with its own CRLF, as Head adds the blank line right
    /// after them.
    /// </summary>
    public void Answer(string path, int status, byte[] body, string extraHeaders = "") =>
        Raw(path, [.. Head(status, $"Content-Length: {body.Length}\r\n{extraHeaders}"), .. body]);

    public void Answer(string path, int status, string body) => Answer(path, status, Encoding.UTF8.GetBytes(body));

    public void Slow(string path, TimeSpan delay) => routes[path] = async (stream, token) =>
    {
        // The token cuts the wait short when the server is disposed, so a long delay does not
        // outlive the test.
        await Task.Delay(delay, token);
        await stream.WriteAsync(Head(200, "Content-Length: 2\r\n").Concat("{}"u8.ToArray()).ToArray(), token);
    };

    /// <summary>A body of <paramref name="length"/> bytes with no length header: the end is the closed connection.</summary>
    public void Unsized(string path, int length) => routes[path] = async (stream, token) =>
    {
        await stream.WriteAsync(Head(200, ""), token);
        var chunk = Encoding.ASCII.GetBytes(new string('x', 4096));
        // The last chunk is cut to fit: a length of 5000 goes out as 4096 and then 904 bytes.
        for (int sent = 0; sent < length; sent += chunk.Length)
            await stream.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, length - sent)), token);
    };

    static byte[] Head(int status, string headers) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Status{status}\r\nConnection: close\r\n{headers}\r\n");

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            // Not awaited, so a slow route does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        // Closing the client is what marks the end of an Unsized body.
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string path = await ReadRequestPath(stream);
                if (routes.TryGetValue(path, out var route))
                    await route(stream, stop.Token);
                else
                    await stream.WriteAsync(Head(404, "Content-Length: 0\r\n"), stop.Token);
                await stream.FlushAsync(stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
            }
        }
    }

    static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reads byte by byte up to the blank line; a request body is left unread.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            // The client closed early; whatever arrived is still parsed, and nothing at all gives
            // an empty path.
            if (await stream.ReadAsync(one) == 0)
                break;
            head.Append((char)one[0]);
        }
        var first = head.ToString().Split("\r\n")[0].Split(' ');
        // Routes are paths; a query (which may carry a token) does not choose the answer.
        return first.Length > 1 ? first[1].Split('?')[0] : "";
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
