using Rollway.Engine.Content;
using Rollway.Engine.Diagnostics;
using Xunit.Abstractions;

namespace Rollway.Tests.Robustness;

/// <summary>
/// Damaged copies of the shipped content either load or are refused with a content error that names the file:
/// no other exception escapes, and a damaged level fails nothing later inside a frame.
/// </summary>
public class ContentFuzzTests(ITestOutputHelper output)
{
    private const int CopiesPerFile = 200;

    /// <summary>
    /// A level (and the catalogue that picks levels) is also played for a few frames: level faults used to surface
    /// there, inside the level build. The scene file wires the game's own objects; a link cut there is for the game
    /// code to tolerate, not the loader, so only its load is held to the rule.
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
        using var content = new ShippedContentCopy();
        var original = content.Read(file);
        var mutator = new ContentMutator(seed);
        var faults = new List<string>();
        for (int i = 0; i < CopiesPerFile; i++)
        {
            var (kind, bytes) = mutator.Next(original);
            content.Write(file, bytes);
            if (Load(content, file, assetPath, framesMustRun) is { } problem)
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

    /// <summary>Builds the game on level 3 (or the catalogue) with the damaged file; null when it behaved.</summary>
    private static string? Load(ShippedContentCopy content, string file, string assetPath, bool framesMustRun)
    {
        Testing.TestEngine t;
        try
        {
            t = content.Play(file.Contains("Catalogue", StringComparison.Ordinal) ? null : [3]);
        }
        catch (ContentException e)
        {
            return e.Message.Contains(assetPath, StringComparison.Ordinal) ? null : $"the content error does not name the file: {e.Message}";
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name} escaped: {e.Message}";
        }

        using (t)
        {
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
    }
}
