using System.Diagnostics;
using System.Text;
using Rollway.Engine.Assets;
using Rollway.Engine.Diagnostics;

namespace Rollway.Engine.Tests.Assets;

/// <summary>
/// A throw-away content folder ("&lt;temp&gt;/&lt;id&gt;/content") with an asset store over it. The folder's parent is
/// left free so tests can plant files just outside the root.
/// </summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Parent = Path.Combine(Path.GetTempPath(), "rollway-assets-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Parent, "content");
        Directory.CreateDirectory(Root);
        Log = new MemoryLogSink();
        Store = new AssetStore(Root, new Logger(Log));
    }

    public string Parent { get; }

    public string Root { get; }

    public MemoryLogSink Log { get; }

    public AssetStore Store { get; }

    /// <summary>Writes a file under the root; <paramref name="relativeFile"/> includes the extension.</summary>
    public string Write(string relativeFile, string text) => Write(relativeFile, Encoding.UTF8.GetBytes(text));

    public string Write(string relativeFile, byte[] bytes)
    {
        var full = Path.Combine(Root, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    /// <summary>Calls Update every millisecond until the condition holds; fails after 10 s instead of hanging.</summary>
    public void UpdateUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out waiting for the asset store");
            Store.Update();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits (without updating the store) until the condition holds; at most 10 s.</summary>
    public static void WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out waiting for a worker");
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Store.Dispose();
        try
        {
            Directory.Delete(Parent, recursive: true);
        }
        catch (IOException)
        {
            // A worker of a disposed store may still hold a file for a moment; the temp folder is not worth failing on.
        }
    }
}
