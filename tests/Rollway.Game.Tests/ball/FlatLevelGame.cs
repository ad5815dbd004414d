using System.Globalization;
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Testing;

namespace Rollway.Game.Tests.ball;

/// <summary>
/// The real game scene over a content folder of small flat levels the test writes, played through the pointer, so
/// a test controls which zones a level has and where.
/// </summary>
internal sealed class FlatLevelGame : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "rollway-flat-" + Guid.NewGuid().ToString("N"));
    private Vector2 pointer;

    /// <param name="levels">The level files by number: the zones of each, as JSON object nodes (see <see cref="Zone"/>).</param>
    public FlatLevelGame(IReadOnlyDictionary<int, string[]> levels, int width = 540, int height = 960)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var folder in new[] { "Scenes", "Pieces" })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(shipped, folder)))
            {
                Write(Path.Combine(folder, Path.GetFileName(file)), File.ReadAllText(file));
            }
        }

        foreach (var (n, zones) in levels)
        {
            Write($"Levels/Normal/Level_{n.ToString(CultureInfo.InvariantCulture)}.json", Level(n, zones));
        }

        T = new TestEngine(contentRoot: root);
        T.Engine.Graphics.SetScreenSize(width, height);
        Input = InputState.Of(T.Engine);
        Input.platform = RuntimePlatform.LinuxPlayer;
        Game = GameSceneBuilder.Build(T.Engine, levels.Keys.Order(), levelLoadAsync: false);
        WaitForMenu();
    }

    public TestEngine T { get; }

    public GameManager Game { get; }

    public InputState Input { get; }

    public MovingBall Ball => Game.movingBall!;

    /// <summary>A trigger zone with the given detection-zone fields, standing on the floor at (x, z).</summary>
    public static string Zone(string name, float x, float z, string fields)
        => $$"""
            { "name": "{{name}}", "position": [{{F(x)}}, 0, {{F(z)}}], "components": [
              { "type": "DetectionZone", "fields": { {{fields}} } },
              { "type": "BoxCollider", "fields": { "isTrigger": true, "center": [0, 1, 0], "size": [4, 2, 1.5] } } ] }
            """;

    /// <summary>Waits until the level is built, its cover is gone and the menu waits for the tap, as a player would.</summary>
    public void WaitForMenu()
        => Assert.True(
            T.Runner.Until(() => Game.gameState == GameState.Create && !Game.IsBuildingLevel && Game.Restart_UI?.activeSelf == false, 5f),
            "the level was not built");

    /// <summary>Moves on to the next level as the level-complete screen does: progress first, then the rebuild.</summary>
    public void NextLevel()
    {
        LevelManager.Instance!.levelId++;
        Game.NextLevel();
        WaitForMenu();
    }

    /// <summary>Presses at the window's centre and drags by a fraction of the window's shorter side per frame.</summary>
    public void Drag(Vector2 perFrameOfShorterSide, int frames)
    {
        var screen = Input.screenSize;
        float side = MathF.Min(screen.X, screen.Y);
        pointer = screen * 0.5f;
        Input.SetMousePosition(pointer);
        Input.QueueMouseButton(0, true, pointer);
        T.Frame();
        for (int i = 0; i < frames; i++)
        {
            pointer += perFrameOfShorterSide * side;
            Input.SetMousePosition(pointer);
            T.Frame();
        }

        Input.QueueMouseButton(0, false, pointer);
        T.Frame();
    }

    public void Dispose()
    {
        T.Dispose();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    // A wide flat floor, gravity and a death plane far below, around the given zones.
    private static string Level(int n, string[] zones)
        => $$"""
            { "format": 1, "root": { "name": "Level_{{n}}",
              "components": [ { "type": "Level", "fields": { "levelId": {{n}}, "levelType": "NORMAL" } } ],
              "children": [
                { "name": "Gravity", "components": [ { "type": "GravitySource", "fields": { "gravity": [0, -1, 0], "gravityMagnitude": 9.81 } } ] },
                { "name": "Floor", "position": [0, -0.5, 20], "components": [ { "type": "BoxCollider", "fields": { "size": [40, 1, 80] } } ] },
                { "name": "DeathPlane", "position": [0, -20, 20], "components": [
                  { "type": "DetectionZone", "fields": { "restartLevel": true } },
                  { "type": "BoxCollider", "fields": { "isTrigger": true, "size": [200, 2, 200] } } ] }
                {{string.Concat(zones.Select(z => ", " + z))}}
              ] } }
            """;

    private void Write(string path, string text)
    {
        var file = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
