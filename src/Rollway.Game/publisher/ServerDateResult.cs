namespace Nimbo;

/// <summary>The date check's answer: the server's date from its "Date" header, or none with the request's result.</summary>
public sealed record ServerDateResult(HttpResult Http, DateTimeOffset? Date)
{
    public bool IsOk => Date != null;
}
