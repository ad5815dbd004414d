using com.qev.game;
using Rollway.Testing;

namespace Rollway.Tests.Robustness;

/// <summary>A private copy of the shipped content with one file changed, and a headless game built on it.</summary>
internal sealed class ShippedContentCopy : IDisposable
{
    public ShippedContentCopy()
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var source in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(from, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "rollway-content-" + Guid.NewGuid().ToString("N"));

    public byte[] Read(string file) => File.ReadAllBytes(Path.Combine(Root, file));

    public void Write(string file, byte[] bytes) => File.WriteAllBytes(Path.Combine(Root, file), bytes);

    /// <summary>Replaces the first <paramref name="from"/> in a file; the test fails if the shipped file lacks it.</summary>
    public void Replace(string file, string from, string to)
    {
        var text = System.Text.Encoding.UTF8.GetString(Read(file));
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} has no '{from}'");
        Write(file, System.Text.Encoding.UTF8.GetBytes(string.Concat(text.AsSpan(0, at), to, text.AsSpan(at + from.Length))));
    }

    /// <summary>Builds the game on <paramref name="levels"/> (the catalogue when none) and plays until the level is up, plus a few frames.</summary>
    public TestEngine Play(int[]? levels)
    {
        var t = new TestEngine(rethrow: false, contentRoot: Root);
        try
        {
            var game = GameSceneBuilder.Build(t.Engine, levels, levelLoadAsync: false);
            t.Runner.Until(() => game.gameState == GameState.Create, 5f);
            t.Frames(30);
            return t;
        }
        catch
        {
            t.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
