/*
 * Answers real HTTP requests over a loopback socket with scripted replies, including ones that
 * hang or run very long. The constructor starts listening and launches AcceptLoop, which counts
 * each connection and hands it to Serve without waiting, so connections run side by side. Serve
 * reads the request, records it in Requests, lets the handler reply and closes the connection.
 * Dispose cancels the shared stop token, which ends the accept loop, pending reads and handlers
 * that watch it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;

namespace Rollway.Game.Tests.publisher;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 and a free port, speaking raw bytes so that a test controls every header
/// (or their absence). Each connection carries one request; the handler writes the whole reply.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// The weekday has to match the date, because .NET rejects an HTTP date where they disagree.
    /// </summary>
    public const string FixedDate = "Fri, 25 Dec 2026 12:30:00 GMT";

    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only after Start, which
    /// the constructor calls.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<LoopbackRequest, Stream, CancellationToken, Task> handler;
    /// <summary>
    /// Raised on accept, before anything is read, so it can exceed the number of Requests when a
    /// client connects and sends no complete request.
    /// </summary>
    private int connections;

    public LoopbackHttpServer(Func<LoopbackRequest, Stream, CancellationToken, Task> handler)
    {
        this.handler = handler;
        listener.Start();
        // Must come last, as the loop needs the started listener and the stored handler.
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public int Connections => Volatile.Read(ref connections);

    public ConcurrentQueue<LoopbackRequest> Requests { get; } = new();

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Takes the request and never answers, holding the connection until the server stops: a hung server.</summary>
    public static Func<LoopbackRequest, Stream, CancellationToken, Task> Silent { get; } = (_, _, stop) =>
    {
        // Running continuations asynchronously keeps the rest of Serve off the thread that is
        // cancelling the token inside Dispose.
        var stopped = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        stop.Register(stopped.SetResult);
        return stopped.Task;
    };

    public static Func<LoopbackRequest, Stream, CancellationToken, Task> Replying(int status, string body, string? date = FixedDate, params string[] headers)
        => (_, s, _) => Reply(s, status, body, date, headers);

    /// <summary>
    /// Content-Length counts UTF-8 bytes, not characters: "é" is one character but two bytes. Extra
    /// headers are written as given, so each must be a full "Name: value" line without a line
    /// break. A null date leaves the Date header out.
    /// </summary>
    public static async Task Reply(Stream s, int status, string body, string? date = FixedDate, params string[] headers)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = new StringBuilder($"HTTP/1.1 {status} {((HttpStatusCode)status)}\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n");
        if (date != null)
        {
            head.Append("Date: ").Append(date).Append("\r\n");
        }

        foreach (var h in headers)
        {
            head.Append(h).Append("\r\n");
        }

        await s.WriteAsync(Encoding.ASCII.GetBytes(head.Append("\r\n").ToString()));
        await s.WriteAsync(bytes);
    }

    /// <summary>
    /// A handler that streams <paramref name="total"/> bytes of JSON-looking text without announcing a length, counting
    /// in <paramref name="sent"/> what got out before the client hung up.
    /// </summary>
    public static Func<LoopbackRequest, Stream, CancellationToken, Task> Streaming(long total, StrongBox<long> sent)
        => async (_, s, cancel) =>
        {
            // With no Content-Length, the body ends only when the connection closes, so the client
            // cannot judge the size beforehand.
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nDate: {FixedDate}\r\nConnection: close\r\n\r\n{{\"festivals\":[\""), cancel);
            var chunk = Encoding.ASCII.GetBytes(new string('9', 64 * 1024));
            try
            {
                // Whole chunks of 65536 bytes are sent, so a total of 100000 puts out 131072. The
                // count excludes the JSON opening and includes bytes still in socket buffers, so
                // it can run ahead of what the client has read.
                for (long n = 0; n < total; n += chunk.Length)
                {
                    await s.WriteAsync(chunk, cancel);
                    Volatile.Write(ref sent.Value, n + chunk.Length);
                }
            }
            catch (IOException)
            {
                // The client hung up: what the test waits for.
            }
        };

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            Interlocked.Increment(ref connections);
            // Not awaited, so a handler that hangs does not keep later connections from being
            // accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var s = client.GetStream();
                var request = await Read(s);
                // Recorded before the handler runs, so a test can find the request even if no
                // reply is ever sent.
                Requests.Enqueue(request);
                await handler(request, s, stop.Token);
                await s.FlushAsync();
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task<LoopbackRequest> Read(NetworkStream s)
    {
        // Reads one byte at a time up to the blank line, so no part of the body is consumed with
        // the head.
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await s.ReadAsync(one, stop.Token) == 0)
            {
                throw new IOException("closed before the request's end");
            }

            head.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        // Without a Content-Length the body is empty. If the client closes before sending all of
        // it, ReadExactlyAsync throws an IOException type, which Serve swallows, and the request
        // is not recorded.
        var body = new byte[headers.TryGetValue("Content-Length", out var n) ? int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) : 0];
        await s.ReadExactlyAsync(body, stop.Token);
        return new LoopbackRequest(first[0], first[1], headers, Encoding.UTF8.GetString(body));
    }
}
