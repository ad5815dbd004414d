namespace Rollway.Engine.Tests.Assets;

/// <summary>A disposable test asset that records whether it was disposed.</summary>
public sealed class TrackedAsset : IDisposable
{
    // Set on a worker thread when an abandoned background load drops its result.
    private volatile bool disposed;

    public TrackedAsset(string text)
    {
        Text = text;
    }

    public string Text { get; }

    public bool Disposed => disposed;

    public void Dispose() => disposed = true;
}
