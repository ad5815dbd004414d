using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Nimbo;

namespace Rollway.Game.Tests.publisher;

/// <summary>The publisher layer's HTTP client against a real server on the loopback interface: every ending is a result value.</summary>
public class NimboHttpTests
{
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(300);

    [Theory]
    [InlineData("https://example.com/drim_festivals.json", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("http://127.9.9.9/", true)]
    [InlineData("http://[::1]:8080/", true)]
    [InlineData("http://localhost:8080/", false)] // a name, which need not resolve to this machine
    [InlineData("http://10.0.0.1/", false)]
    [InlineData("http://example.com/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://user:secret@example.com/", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_https_and_plain_http_to_a_loopback_address_are_reached(string? url, bool allowed)
        => Assert.Equal(allowed, NimboHttp.IsAllowed(url, out _));

    [Fact]
    public async Task A_refused_address_answers_at_once_without_a_connection()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Replying(200, "hello"));
        var pending = NimboHttp.SendAsync(NimboHttpRequest.Get($"http://localhost:{server.Port}/"));
        Assert.True(pending.IsCompletedSuccessfully);
        Assert.Equal(HttpOutcome.BadAddress, (await pending).Outcome);

        // The same server is reachable by its address, and only that request connected.
        Assert.Equal("hello", (await NimboHttp.SendAsync(NimboHttpRequest.Get(server.Url()))).Body);
        Assert.Equal(1, server.Connections);
    }

    [Theory]
    [InlineData(200, "{\"ok\":true}", HttpOutcome.Ok)]
    [InlineData(204, "", HttpOutcome.Ok)]
    [InlineData(404, "not here", HttpOutcome.HttpStatus)]
    [InlineData(500, "broken", HttpOutcome.HttpStatus)]
    public async Task A_reply_keeps_its_status_body_and_date(int status, string body, HttpOutcome outcome)
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Replying(status, body));
        var r = await NimboHttp.SendAsync(NimboHttpRequest.Get(server.Url("/a?b=1")));
        Assert.Equal((outcome, status, body), (r.Outcome, r.StatusCode, r.Body));
        Assert.Equal(DateTimeOffset.Parse(LoopbackHttpServer.FixedDate, System.Globalization.CultureInfo.InvariantCulture), r.Date);
        Assert.Equal("/a?b=1", Assert.Single(server.Requests).Path);
    }

    [Fact]
    public async Task A_50_mb_reply_is_cut_off_at_the_cap_and_never_held_whole()
    {
        var sent = new StrongBox<long>();
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Streaming(50L << 20, sent));
        var r = await NimboHttp.SendAsync(NimboHttpRequest.Get(server.Url()) with { MaxBodyBytes = 64 * 1024, Timeout = TimeSpan.FromSeconds(20) });
        Assert.Equal(HttpOutcome.TooLarge, r.Outcome);
        Assert.Equal(string.Empty, r.Body);
        Assert.True(Volatile.Read(ref sent.Value) < 50L << 20, $"the server got {sent.Value} bytes out");
    }

    [Fact]
    public async Task A_body_announced_over_the_cap_is_refused_unread()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Replying(200, new string('x', 2000)));
        var r = await NimboHttp.SendAsync(NimboHttpRequest.Get(server.Url()) with { MaxBodyBytes = 1999 });
        Assert.Equal((HttpOutcome.TooLarge, 200), (r.Outcome, r.StatusCode));
        Assert.Equal(HttpOutcome.Ok, (await NimboHttp.SendAsync(NimboHttpRequest.Get(server.Url()) with { MaxBodyBytes = 2000 })).Outcome);
    }

    [Fact]
    public async Task A_silent_server_times_out_and_a_cancelled_request_says_so()
    {
        using var silent = new LoopbackHttpServer(LoopbackHttpServer.Silent);
        var timedOut = await NimboHttp.SendAsync(NimboHttpRequest.Get(silent.Url()) with { Timeout = Short });
        Assert.Equal(HttpOutcome.TimedOut, timedOut.Outcome);
        Assert.Equal(HttpOutcome.TimedOut, (await NimboHttp.SendAsync(NimboHttpRequest.Get(silent.Url()) with { Timeout = TimeSpan.FromSeconds(-2) })).Outcome);

        using var cancel = new CancellationTokenSource();
        var pending = NimboHttp.SendAsync(NimboHttpRequest.Get(silent.Url()) with { Timeout = TimeSpan.FromSeconds(30) }, cancel.Token);
        cancel.Cancel();
        Assert.Equal(HttpOutcome.Cancelled, (await pending).Outcome);
    }

    [Fact]
    public async Task A_closed_port_is_a_connection_failure()
    {
        var closed = new TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        var r = await NimboHttp.SendAsync(NimboHttpRequest.Get($"http://127.0.0.1:{port}/") with { Timeout = TimeSpan.FromSeconds(5) });
        Assert.Equal(HttpOutcome.ConnectionFailed, r.Outcome);
        Assert.NotEmpty(r.Error);
    }

    [Fact]
    public async Task A_redirect_is_followed_on_the_same_server_only()
    {
        using var other = new LoopbackHttpServer(LoopbackHttpServer.Replying(200, "elsewhere"));
        using var server = new LoopbackHttpServer((req, s, _) => req.Path switch
        {
            "/moved" => LoopbackHttpServer.Reply(s, 302, "", headers: "Location: /here"),
            "/away" => LoopbackHttpServer.Reply(s, 302, "", headers: "Location: " + other.Url("/x")),
            "/secure" => LoopbackHttpServer.Reply(s, 301, "", headers: "Location: https://127.0.0.1/here"),
            "/loop" => LoopbackHttpServer.Reply(s, 307, "", headers: "Location: /loop"),
            _ => LoopbackHttpServer.Reply(s, 200, "here"),
        });

        var followed = await NimboHttp.SendAsync(NimboHttpRequest.Get(server.Url("/moved")));
        Assert.Equal((HttpOutcome.Ok, "here"), (followed.Outcome, followed.Body));
        Assert.Equal(HttpOutcome.RedirectRefused, (await NimboHttp.SendAsync(NimboHttpRequest.Get(server.Url("/away")))).Outcome);
        Assert.Equal(HttpOutcome.RedirectRefused, (await NimboHttp.SendAsync(NimboHttpRequest.Get(server.Url("/secure")))).Outcome);
        Assert.Equal(HttpOutcome.RedirectRefused, (await NimboHttp.SendAsync(NimboHttpRequest.Get(server.Url("/loop")))).Outcome);
        Assert.Equal(0, other.Connections);
    }

    [Fact]
    public async Task No_credentials_or_cookies_go_out_unasked()
    {
        using var server = new LoopbackHttpServer((req, s, _) => req.Path == "/login"
            ? LoopbackHttpServer.Reply(s, 401, "", headers: ["WWW-Authenticate: Basic realm=\"x\"", "Set-Cookie: session=abc"])
            : LoopbackHttpServer.Reply(s, 200, "ok"));

        Assert.Equal(401, (await NimboHttp.SendAsync(NimboHttpRequest.Get(server.Url("/login")))).StatusCode);
        Assert.Equal("ok", (await NimboHttp.SendAsync(NimboHttpRequest.Get(server.Url("/next")))).Body);
        Assert.Equal(2, server.Requests.Count);
        Assert.All(server.Requests, r => Assert.False(r.Headers.ContainsKey("Authorization") || r.Headers.ContainsKey("Cookie")));
    }

    [Fact]
    public void The_facade_hands_a_result_over_on_the_main_thread_in_a_later_frame()
    {
        using var g = new FacadeGame(AppChannel.Desktop);
        var reply = new TaskCompletionSource<HttpResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        int mainThread = Environment.CurrentManagedThreadId;
        var got = new List<(HttpOutcome, int)>();
        g.Sdk.Deliver(reply.Task, r => got.Add((r.Outcome, Environment.CurrentManagedThreadId)));
        g.T.Frame();
        Assert.Empty(got);

        reply.SetResult(new HttpResult(HttpOutcome.Ok, 200));
        g.T.Frame();
        Assert.Equal([(HttpOutcome.Ok, mainThread)], got);
    }
}
