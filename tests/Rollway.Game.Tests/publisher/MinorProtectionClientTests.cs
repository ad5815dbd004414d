using System.Net;
using System.Runtime.CompilerServices;
using Nimbo;

namespace Rollway.Game.Tests.publisher;

/// <summary>The gate's server date, holiday list and real-name verification against a loopback server.</summary>
public class MinorProtectionClientTests
{
    private const string AppCode = "app-code-5f3a9c";
    private const string IdNumber = "11010519491231002X";
    private const string Name = "张 三&四";

    // Generous time-outs where a reply is due, so a busy machine does not fail them; short ones where none comes.
    private static MinorProtectionClient Client(LoopbackHttpServer server, string appCode = AppCode, int timeoutMs = 20_000)
        => new(new MinorProtectionSettings { StatusHost = server.Url(""), DateHost = server.Url(""), VerifyHost = server.Url(""), AppCode = appCode })
        {
            DateTimeout = TimeSpan.FromMilliseconds(timeoutMs),
            Timeout = TimeSpan.FromMilliseconds(timeoutMs),
            MaxReplyBytes = 64 * 1024,
        };

    [Fact]
    public async Task The_verification_is_a_form_post_with_the_app_code_and_a_fresh_nonce()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Replying(200, """{"code":"FP00000","message":"成功","reqNo":"r1"}"""));
        var client = Client(server);
        var first = await client.VerifyAsync(IdNumber, Name);
        await client.VerifyAsync(IdNumber, Name);

        Assert.Equal(RealNameStatus.Verified, first.Status);
        Assert.Equal(("FP00000", "成功", "r1"), (first.Info!.code, first.Info.message, first.Info.reqNo));
        var sent = server.Requests.ToArray();
        Assert.All(sent, r => Assert.Equal(("POST", "/v1/tools/person/idcard"), (r.Method, r.Path)));
        Assert.Equal("APPCODE " + AppCode, sent[0].Headers["Authorization"]);
        Assert.Equal("application/x-www-form-urlencoded; charset=UTF-8", sent[0].Headers["Content-Type"]);
        Assert.True(Guid.TryParseExact(sent[0].Headers["X-Ca-Nonce"], "D", out _));
        Assert.NotEqual(sent[0].Headers["X-Ca-Nonce"], sent[1].Headers["X-Ca-Nonce"]);

        var fields = sent[0].Body.Split('&').Select(f => f.Split('=')).ToArray();
        Assert.Equal(["idCardNo", "name"], fields.Select(f => f[0]));
        Assert.Equal([IdNumber, Name], fields.Select(f => WebUtility.UrlDecode(f[1])));
    }

    public static TheoryData<int, string, RealNameStatus> Replies => new()
    {
        { 200, """{"code":"FP10001","message":"身份证号与姓名不一致","reqNo":"r2"}""", RealNameStatus.Rejected },
        { 200, """{"code":"FP00000"}""", RealNameStatus.Verified },
        { 500, "Internal error", RealNameStatus.HttpError },
        { 403, """{"code":"FP00000"}""", RealNameStatus.HttpError },
        { 200, "", RealNameStatus.EmptyReply },
        { 200, """{"code":"FP000""", RealNameStatus.BadReply },
        { 200, """["FP00000"]""", RealNameStatus.BadReply },
        { 200, """{"code":0}""", RealNameStatus.BadReply },
        { 200, """{"message":"no code"}""", RealNameStatus.BadReply },
        { 200, "<html>gateway</html>", RealNameStatus.BadReply },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task Every_reply_of_the_service_is_a_result_value(int status, string body, RealNameStatus expected)
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Replying(status, body));
        var r = await Client(server).VerifyAsync(IdNumber, Name);
        Assert.Equal((expected, status), (r.Status, r.Http.StatusCode));
        Assert.Equal(expected is RealNameStatus.Verified or RealNameStatus.Rejected, r.Info != null);
    }

    [Fact]
    public async Task A_silent_or_flooding_service_and_a_missing_app_code_are_no_reply()
    {
        using var silent = new LoopbackHttpServer(LoopbackHttpServer.Silent);
        var timedOut = await Client(silent, timeoutMs: 300).VerifyAsync(IdNumber, Name);
        Assert.Equal((RealNameStatus.NoReply, HttpOutcome.TimedOut), (timedOut.Status, timedOut.Http.Outcome));

        using var flood = new LoopbackHttpServer(LoopbackHttpServer.Streaming(50L << 20, new StrongBox<long>()));
        var tooLarge = await Client(flood, timeoutMs: 20_000).VerifyAsync(IdNumber, Name);
        Assert.Equal((RealNameStatus.NoReply, HttpOutcome.TooLarge), (tooLarge.Status, tooLarge.Http.Outcome));

        using var unused = new LoopbackHttpServer(LoopbackHttpServer.Replying(200, """{"code":"FP00000"}"""));
        Assert.Equal(RealNameStatus.NotConfigured, (await Client(unused, appCode: "").VerifyAsync(IdNumber, Name)).Status);
        Assert.Equal(0, unused.Connections);
    }

    [Fact]
    public async Task Log_lines_name_the_status_and_the_code_but_never_the_number_or_the_app_code()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Replying(200, """{"code":"FP10001","message":"x"}"""));
        var client = Client(server);
        var r = await client.VerifyAsync(IdNumber, Name);
        var texts = new[] { r.Describe(), r.Http.Describe(), client.Settings.ToString(), new AppConfigAsset { MINOR_PROTECTION = client.Settings }.ToString() };
        Assert.Contains("FP10001", r.Describe());
        Assert.Contains("200", r.Describe());
        Assert.All(texts, t => Assert.False(t.Contains(AppCode, StringComparison.Ordinal) || t.Contains(IdNumber, StringComparison.OrdinalIgnoreCase), t));
        Assert.Contains("AppCode = (set)", client.Settings.ToString());
    }

    [Fact]
    public async Task The_server_date_comes_from_a_head_request_or_a_get_when_head_is_refused()
    {
        var expected = DateTimeOffset.Parse(LoopbackHttpServer.FixedDate, System.Globalization.CultureInfo.InvariantCulture);
        using var head = new LoopbackHttpServer(LoopbackHttpServer.Replying(200, "front page"));
        Assert.Equal(expected, (await Client(head).GetServerDateAsync()).Date);
        Assert.Equal(["HEAD"], head.Requests.Select(r => r.Method));

        using var noHead = new LoopbackHttpServer((req, s, _) => LoopbackHttpServer.Reply(s, req.Method == "HEAD" ? 405 : 200, "front page"));
        Assert.Equal(expected, (await Client(noHead).GetServerDateAsync()).Date);
        Assert.Equal(["HEAD", "GET"], noHead.Requests.Select(r => r.Method));

        // A redirect carries the date too and is not followed.
        using var moved = new LoopbackHttpServer(LoopbackHttpServer.Replying(301, "", headers: "Location: https://example.com/"));
        Assert.Equal(expected, (await Client(moved).GetServerDateAsync()).Date);
        Assert.Equal(TimeSpan.FromMilliseconds(3000), new MinorProtectionClient(new MinorProtectionSettings()).DateTimeout);
    }

    [Theory]
    [InlineData(200, null)]
    [InlineData(200, "yesterday")]
    [InlineData(500, LoopbackHttpServer.FixedDate)]
    public async Task A_missing_or_bad_date_header_or_a_failed_reply_gives_no_date(int status, string? date)
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Replying(status, "", date));
        var r = await Client(server).GetServerDateAsync();
        Assert.False(r.IsOk);
        Assert.Null(r.Date);
    }

    [Fact]
    public async Task A_silent_date_host_or_none_at_all_gives_no_date()
    {
        using var silent = new LoopbackHttpServer(LoopbackHttpServer.Silent);
        var r = await Client(silent, timeoutMs: 300).GetServerDateAsync();
        Assert.Equal((false, HttpOutcome.TimedOut), (r.IsOk, r.Http.Outcome));
        Assert.Equal(HttpOutcome.BadAddress, (await new MinorProtectionClient(new MinorProtectionSettings()).GetServerDateAsync()).Http.Outcome);
    }

    [Fact]
    public async Task The_holiday_list_is_read_from_the_status_host_skipping_entries_that_are_not_dates()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Replying(200, """{"festivals":["2026-10-01","","soon",7,"2026-12-29T00:00:00+08:00"]}"""));
        var r = await Client(server).GetFestivalsAsync();
        Assert.Equal("/drim_festivals.json", Assert.Single(server.Requests).Path);
        Assert.Equal([new DateTime(2026, 10, 1), new DateTime(2026, 12, 29)], r.Festival!.dates);
        Assert.Equal(["2026-10-01", "", "soon", "2026-12-29T00:00:00+08:00"], r.Festival.festivals);
    }

    [Theory]
    [InlineData(200, """{"holidays":["2026-10-01"]}""")]
    [InlineData(200, """{"festivals":"2026-10-01"}""")]
    [InlineData(200, """{"festivals":["2026-10-01" """)]
    [InlineData(404, """{"festivals":["2026-10-01"]}""")]
    public async Task A_reply_without_a_festivals_list_is_no_list(int status, string body)
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Replying(status, body));
        Assert.Null((await Client(server).GetFestivalsAsync()).Festival);
    }
}
