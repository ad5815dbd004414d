using com.qev.game;
using Rollway.Engine.Content;
using Rollway.Engine.Diagnostics;
using Rollway.Testing;
using Xunit.Abstractions;

namespace Rollway.Tests.Robustness;

/// <summary>
/// Damaged copies of the shipped content either load or are refused with one content error that names the file:
/// no other exception escapes, and nothing fails later inside a frame.
/// </summary>
public class ContentFuzzTests(ITestOutputHelper output)
{
    private const int CopiesPerFile = 200;

    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// A level is also played for a few frames: its faults used to surface there, inside the level build. The scene
    /// file wires the game's own objects, whose missing links are the game code's to tolerate, not the loader's.
    /// </summary>
    public static TheoryData<string, string, int, bool> Files => new()
    {
        { "Scenes/Game.json", "Scenes/Game", 1, false },
        { "Levels/Normal/Level_3.json", "Levels/Normal/Level_3", 2, true },
        { "Levels/Catalogue.json", "Levels/Catalogue", 3, true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_damaged_copy_loads_or_fails_with_a_content_error_naming_the_file(string file, string assetPath, int seed, bool framesMustRun)
    {
        var original = File.ReadAllBytes(Path.Combine(ShippedContent, file));
        var mutator = new ContentMutator(seed);
        var faults = new List<string>();
        for (int i = 0; i < CopiesPerFile; i++)
        {
            var (kind, bytes) = mutator.Next(original);
            var problem = Load(file, bytes, assetPath, framesMustRun);
            if (problem != null)
            {
                faults.Add($"{ContentMutator.Describe(kind, i)}: {problem}");
            }
        }

        foreach (var f in faults)
        {
            output.WriteLine(f);
        }

        Assert.Empty(faults);
    }

    /// <summary>Builds the game on level 3 from a content folder holding the damaged file; null when it behaved.</summary>
    private static string? Load(string file, byte[] bytes, string assetPath, bool framesMustRun)
    {
        var root = Path.Combine(Path.GetTempPath(), "rollway-fuzz-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(ShippedContent, root);
            File.WriteAllBytes(Path.Combine(root, file), bytes);
            using var t = new TestEngine(rethrow: false, contentRoot: root);
            try
            {
                var game = GameSceneBuilder.Build(t.Engine, file.Contains("Catalogue", StringComparison.Ordinal) ? null : [3], levelLoadAsync: false);
                t.Runner.Until(() => game.gameState == GameState.Create, 5f);
                t.Frames(30);
            }
            catch (ContentException e)
            {
                return e.Message.Contains(assetPath, StringComparison.Ordinal) ? null : $"the content error does not name the file: {e.Message}";
            }
            catch (Exception e)
            {
                return $"{e.GetType().Name} escaped: {e.Message}";
            }

            if (!framesMustRun)
            {
                return null;
            }

            var errors = t.Logs.Messages(LogLevel.Error);
            var trace = errors.FirstOrDefault(m => m.Contains("   at ", StringComparison.Ordinal));
            if (trace != null)
            {
                return "a frame failed: " + trace[..Math.Min(trace.Length, 400)];
            }

            return errors.Count == 0 || errors.Any(m => m.Contains(assetPath, StringComparison.Ordinal))
                ? null
                : "errors were logged without naming the file: " + string.Join(" | ", errors);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var source in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
    }
}
