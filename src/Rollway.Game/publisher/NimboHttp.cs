using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Text;

namespace Nimbo;

/// <summary>
/// The publisher layer's one HTTP client, shared by the whole process. Only https addresses are reached (plain http
/// only to a loopback address such as 127.0.0.1, for local servers); no credentials or cookies are ever sent on their
/// own; a redirect is followed only within the same scheme, host and port; each request has its own time-out and a
/// cap on the body it reads. <see cref="SendAsync"/> never throws: every ending is an <see cref="HttpResult"/>.
/// </summary>
public static class NimboHttp
{
    private const int MaxRedirects = 5;
    private const int ChunkBytes = 16 * 1024;

    private static readonly Lazy<HttpClient> SharedClient = new(Create);

    /// <summary>Whether <paramref name="url"/> may be reached: an absolute https address, or http to a loopback IP address.</summary>
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed) || parsed.UserInfo.Length > 0)
        {
            return false;
        }

        // A name such as "localhost" could be resolved elsewhere; only a written loopback address counts.
        bool allowed = parsed.Scheme == Uri.UriSchemeHttps
            || (parsed.Scheme == Uri.UriSchemeHttp && IPAddress.TryParse(parsed.IdnHost, out var ip) && IPAddress.IsLoopback(ip));
        uri = allowed ? parsed : null;
        return allowed;
    }

    /// <summary>Sends <paramref name="request"/>; the task always completes with a result, never with an exception.</summary>
    public static Task<HttpResult> SendAsync(NimboHttpRequest request, CancellationToken cancel = default)
    {
        if (!IsAllowed(request.Url, out var uri))
        {
            return Task.FromResult(new HttpResult(HttpOutcome.BadAddress, Error: "not an https address"));
        }

        if (request.Timeout <= TimeSpan.Zero || request.Timeout.TotalMilliseconds > int.MaxValue)
        {
            return Task.FromResult(new HttpResult(HttpOutcome.TimedOut, Error: "no time allowed for the request"));
        }

        return SendCheckedAsync(request, uri!, cancel);
    }

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            Credentials = null,
            DefaultProxyCredentials = null,
            PreAuthenticate = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxResponseHeadersLength = 64,
        };

        // Time-outs are per request (see SendCheckedAsync), so the client's own is switched off.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private static async Task<HttpResult> SendCheckedAsync(NimboHttpRequest request, Uri uri, CancellationToken cancel)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        try
        {
            timer.CancelAfter(request.Timeout);
            var method = request.Method;
            for (int hop = 0; ; hop++)
            {
                using var message = Message(request, method, uri);
                using var response = await SharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                var date = response.Headers.Date;
                if (IsRedirect(status) && request.FollowRedirects)
                {
                    var next = response.Headers.Location is { } location ? new Uri(uri, location) : null;
                    if (next == null || hop >= MaxRedirects || !SameOrigin(uri, next))
                    {
                        return new HttpResult(HttpOutcome.RedirectRefused, status, Date: date, Error: "redirect to another address");
                    }

                    // A 303, and a 301 or 302 after a POST, go on as a GET without the body, as browsers do.
                    if (status == 303 || (status is 301 or 302 && method == HttpMethod.Post))
                    {
                        method = method == HttpMethod.Head ? HttpMethod.Head : HttpMethod.Get;
                    }

                    uri = next;
                    continue;
                }

                var outcome = status is >= 200 and <= 299 ? HttpOutcome.Ok : HttpOutcome.HttpStatus;
                if (!request.ReadBody || method == HttpMethod.Head)
                {
                    return new HttpResult(outcome, status, Date: date);
                }

                var body = await ReadBodyAsync(response, request.MaxBodyBytes, timer.Token).ConfigureAwait(false);
                return body == null
                    ? new HttpResult(HttpOutcome.TooLarge, status, Date: date, Error: $"body over {request.MaxBodyBytes} bytes")
                    : new HttpResult(outcome, status, body, date);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new HttpResult(HttpOutcome.Cancelled, Error: "cancelled");
        }
        catch (OperationCanceledException)
        {
            return new HttpResult(HttpOutcome.TimedOut, Error: $"no answer within {request.Timeout.TotalMilliseconds:0} ms");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException or AuthenticationException or InvalidOperationException or UriFormatException)
        {
            return new HttpResult(HttpOutcome.ConnectionFailed, Error: e.GetBaseException().Message);
        }
        catch (Exception e)
        {
            // Whatever else the network stack throws stays a result: callers are game code on the main thread.
            return new HttpResult(HttpOutcome.ConnectionFailed, Error: e.GetType().Name);
        }
    }

    private static HttpRequestMessage Message(NimboHttpRequest request, HttpMethod method, Uri uri)
    {
        var message = new HttpRequestMessage(method, uri);
        foreach (var (name, value) in request.Headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                throw new InvalidOperationException("the header '" + name + "' cannot be sent");
            }
        }

        if (request.Form != null && method != HttpMethod.Get && method != HttpMethod.Head)
        {
            message.Content = new FormUrlEncodedContent(request.Form);
            message.Content.Headers.ContentType = new("application/x-www-form-urlencoded") { CharSet = "UTF-8" };
        }

        return message;
    }

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    private static bool SameOrigin(Uri from, Uri to)
        => to.IsAbsoluteUri && to.Scheme == from.Scheme && string.Equals(to.IdnHost, from.IdnHost, StringComparison.OrdinalIgnoreCase) && to.Port == from.Port;

    // Reads at most maxBytes of the body through a fixed buffer; null when the body is longer.
    private static async Task<string?> ReadBodyAsync(HttpResponseMessage response, int maxBytes, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength is long announced && announced > maxBytes)
        {
            return null;
        }

        using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var held = new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            while (true)
            {
                int n = await stream.ReadAsync(chunk.AsMemory(0, ChunkBytes), cancel).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }

                if (held.Length + n > maxBytes)
                {
                    return null;
                }

                held.Write(chunk, 0, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }

        return Encoding.UTF8.GetString(held.GetBuffer(), 0, (int)held.Length);
    }
}
