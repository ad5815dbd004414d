/*
 * Checks what the autopilot reports for a level that cannot be completed. GapLevel produces level
 * 99 as JSON, with one road ending at z 10 and the next starting at z 22. The test copies the
 * content to a temporary folder, adds the level there and plays it for a limited time. GapLevel
 * and CopyFolder are internal because the campaign tests use them as well.
 */
using com.qev.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.game;

/// <summary>The autopilot's run report itself: a level it cannot cross must show as falls, not as a clean run.</summary>
public class AutopilotRunTests
{
    /// <summary>Two roads with a gap no roll can cross; the death zone under them is optional.</summary>
    internal static string GapLevel(bool deathZone) => $$"""
        { "format": 1, "root": { "name": "Level_99",
          "components": [ { "type": "Level", "fields": { "levelId": 99 } } ],
          "children": [
            { "name": "Gravity", "components": [ { "type": "GravitySource" } ] },
            { "name": "Start", "position": [0, 0, 1.5], "components": [
              { "type": "DetectionZone", "fields": { "checkPointFirst": true, "checkPoint": true } },
              { "type": "BoxCollider", "fields": { "isTrigger": true, "center": [0, 1, 0], "size": [4, 2, 1.5] } } ] },
            { "name": "Track", "children": [
              { "name": "Before", "components": [ { "type": "CurveTrack", "fields": { "points": [
                { "position": [0, 0, 0], "handleIn": [0, 0, -2], "handleOut": [0, 0, 2] },
                { "position": [0, 0, 10], "handleIn": [0, 0, -2], "handleOut": [0, 0, 2] } ] } } ] },
              { "name": "After", "components": [ { "type": "CurveTrack", "fields": { "points": [
                { "position": [0, 0, 22], "handleIn": [0, 0, -2], "handleOut": [0, 0, 2] },
                { "position": [0, 0, 32], "handleIn": [0, 0, -2], "handleOut": [0, 0, 2] } ] } } ] } ] }
            {{(deathZone ? """
            , { "name": "DeathPlane", "position": [0, -5, 16], "components": [
              { "type": "DetectionZone", "fields": { "restartLevel": true } },
              { "type": "BoxCollider", "fields": { "isTrigger": true, "size": [40, 2, 60] } } ] }
            """ : "")}} ] } }
        """;

    /// <summary>
    /// Without the death zone no trigger catches the ball, so the second case needs falls to be
    /// counted without one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_with_a_gap_it_cannot_cross_counts_falls_and_never_finishes(bool deathZone)
    {
        var content = Path.Combine(Path.GetTempPath(), "rollway-gap-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
            // Written after the copy, which creates the Levels/Normal folder and would throw on a
            // file already there.
            File.WriteAllText(Path.Combine(content, "Levels", "Normal", "Level_99.json"), GapLevel(deathZone));
            using var t = new TestEngine(contentRoot: content);

            var result = AutopilotRun.Play(t.Engine, 99, maxSeconds: 15f);

            Assert.False(result.Finished, result.ToString());
            // Two falls show that the run went on after the first one instead of stopping there.
            Assert.True(result.Falls >= 2, result.ToString());
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// Copies a whole tree into a folder that must not hold any of the same files yet, as File.Copy
    /// throws rather than overwrite.
    /// </summary>
    internal static void CopyFolder(string from, string to)
    {
        // Folders come before files, because File.Copy does not create missing directories.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        // Needed when the source has no subfolders; otherwise the loop has already made this
        // folder and the call does nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the nesting: Levels/Normal/a.json under the source lands at
            // Levels/Normal/a.json under the target.
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
