using Rollway.Engine.Diagnostics;

namespace Rollway.Engine.Assets;

/// <summary>The store's untyped view of a running <see cref="AssetRequest{T}"/>.</summary>
internal interface IPendingRequest
{
    bool IsDone { get; }

    bool CompletedRaised { get; }

    /// <summary>Publishes progress; returns true when the request finished in this call.</summary>
    bool Step(AssetStore store);

    void RaiseCompleted(Logger log);

    /// <summary>Ends the request with an error because the store is disposed; raises nothing.</summary>
    void Cancel();
}
