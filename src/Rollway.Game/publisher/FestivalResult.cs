using NQB.Model;

namespace Nimbo;

/// <summary>The holiday-list download's answer: the list, or none with the request's result.</summary>
public sealed record FestivalResult(HttpResult Http, DRIMFestival? Festival)
{
    public bool IsOk => Festival != null;
}
