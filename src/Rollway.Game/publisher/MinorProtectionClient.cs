using NQB.Model;

namespace Nimbo;

/// <summary>
/// The minor-protection gate's three outside requests, over <see cref="NimboHttp"/>: the server's date, the holiday
/// list and the real-name verification. Each answers with a result value on a worker thread and never throws; the
/// caller hands it to the main thread (<see cref="NimboSdk.Deliver{T}"/>).
/// </summary>
public sealed class MinorProtectionClient(MinorProtectionSettings settings)
{
    public const string VerifyPath = "/v1/tools/person/idcard";
    public const string VerifyMethod = "POST";
    public const string VerifiedCode = "FP00000";

    /// <summary>How long the date check waits for the server.</summary>
    public TimeSpan DateTimeout { get; init; } = settings.DateTimeout;

    /// <summary>How long the holiday list and the verification wait for their whole reply.</summary>
    public TimeSpan Timeout { get; init; } = settings.RequestTimeout;

    /// <summary>The largest reply body read; both replies are small JSON objects.</summary>
    public int MaxReplyBytes { get; init; } = 256 * 1024;

    public MinorProtectionSettings Settings => settings;

    /// <summary>The holiday list's address on the status host; none when the host is not set.</summary>
    public string? FestivalAddress => MinorProtectionSettings.Address(settings.StatusHost, DRIMFestival.FileName);

    /// <summary>
    /// The server's date from the "Date" header of a light request to the date host: a HEAD, or a GET when the
    /// server refuses HEAD, neither reading a body nor following a redirect (a redirect carries the date too).
    /// A reply of another status, or without a readable "Date" header, is a failure.
    /// </summary>
    public async Task<ServerDateResult> GetServerDateAsync(CancellationToken cancel = default)
    {
        var url = MinorProtectionSettings.Address(settings.DateHost, "/");
        if (url == null)
        {
            return new ServerDateResult(new HttpResult(HttpOutcome.BadAddress, Error: "no date host"), null);
        }

        var head = new NimboHttpRequest(HttpMethod.Head, url) { Timeout = DateTimeout, ReadBody = false, FollowRedirects = false };
        var http = await NimboHttp.SendAsync(head, cancel).ConfigureAwait(false);
        if (http.StatusCode is 405 or 501)
        {
            http = await NimboHttp.SendAsync(head with { Method = HttpMethod.Get }, cancel).ConfigureAwait(false);
        }

        bool answered = http.StatusCode is >= 200 and <= 399;
        if (answered && http.Date == null)
        {
            http = http with { Error = "no readable Date header" };
        }

        return new ServerDateResult(http, answered ? http.Date : null);
    }

    /// <summary>The holiday list from <paramref name="uri"/> (by default <see cref="FestivalAddress"/>).</summary>
    public async Task<FestivalResult> GetFestivalsAsync(string? uri = null, CancellationToken cancel = default)
    {
        var url = uri ?? FestivalAddress;
        if (url == null)
        {
            return new FestivalResult(new HttpResult(HttpOutcome.BadAddress, Error: "no status host"), null);
        }

        var http = await NimboHttp.SendAsync(NimboHttpRequest.Get(url) with { Timeout = Timeout, MaxBodyBytes = MaxReplyBytes }, cancel).ConfigureAwait(false);
        return new FestivalResult(http, http.IsOk && DRIMFestival.TryParse(http.Body, out var festival) ? festival : null);
    }

    /// <summary>
    /// Asks the verification service whether <paramref name="name"/> holds the identity number
    /// <paramref name="idCardNo"/>: a form POST authorised by the application code, with a fresh nonce.
    /// </summary>
    public async Task<RealNameResult> VerifyAsync(string idCardNo, string name, CancellationToken cancel = default)
    {
        var url = MinorProtectionSettings.Address(settings.VerifyHost, VerifyPath);
        if (url == null || settings.AppCode.Length == 0)
        {
            return new RealNameResult(RealNameStatus.NotConfigured, new HttpResult(HttpOutcome.BadAddress, Error: "no verification host or application code"));
        }

        var request = new NimboHttpRequest(HttpMethod.Post, url)
        {
            Headers =
            [
                new("Authorization", "APPCODE " + settings.AppCode),
                new("X-Ca-Nonce", Guid.NewGuid().ToString()),
            ],
            Form = [new("idCardNo", idCardNo), new("name", name)],
            Timeout = Timeout,
            MaxBodyBytes = MaxReplyBytes,
        };

        var http = await NimboHttp.SendAsync(request, cancel).ConfigureAwait(false);
        if (!http.HasReply)
        {
            return new RealNameResult(RealNameStatus.NoReply, http);
        }

        if (http.StatusCode != 200)
        {
            return new RealNameResult(RealNameStatus.HttpError, http);
        }

        if (http.Body.Length == 0)
        {
            return new RealNameResult(RealNameStatus.EmptyReply, http);
        }

        if (!AliUserInfo.TryParse(http.Body, out var info))
        {
            return new RealNameResult(RealNameStatus.BadReply, http);
        }

        return new RealNameResult(info.code == VerifiedCode ? RealNameStatus.Verified : RealNameStatus.Rejected, http, info);
    }
}
