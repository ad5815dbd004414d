using System.Globalization;
using System.Numerics;
using com.qev.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.track;

/// <summary>
/// The real game scene over one small level the test writes from the shipped pieces: a start checkpoint facing +z at
/// the origin, gravity, a death plane far below, and the test's own floors and pieces. Play has begun.
/// </summary>
internal sealed class PieceLevelGame : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "rollway-pieces-" + Guid.NewGuid().ToString("N"));

    /// <param name="nodes">The level's object nodes besides the start, gravity and death plane, as JSON.</param>
    public PieceLevelGame(params string[] nodes)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var folder in new[] { "Scenes", "Pieces" })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(shipped, folder)))
            {
                Write(Path.Combine(folder, Path.GetFileName(file)), File.ReadAllText(file));
            }
        }

        Write("Levels/Normal/Level_1.json", $$"""
            { "format": 1, "root": { "name": "Level_1",
              "components": [ { "type": "Level", "fields": { "levelId": 1, "levelType": "NORMAL" } } ],
              "children": [
                { "name": "Gravity", "components": [ { "type": "GravitySource", "fields": { "gravity": [0, -1, 0], "gravityMagnitude": 9.81 } } ] },
                { "name": "Start", "piece": "Pieces/CheckPoint", "rotation": [0, -90, 0], "fields": { "DetectionZone": { "checkPointFirst": true } } },
                { "name": "DeathPlane", "position": [0, -20, 0], "components": [
                  { "type": "DetectionZone", "fields": { "restartLevel": true } },
                  { "type": "BoxCollider", "fields": { "isTrigger": true, "size": [400, 2, 400] } } ] }
                {{string.Concat(nodes.Select(n => ", " + n))}}
              ] } }
            """);

        T = new TestEngine(contentRoot: root);
        Game = GameSceneBuilder.Build(T.Engine, [1], levelLoadAsync: false);
        Assert.True(T.Runner.Until(() => Game.gameState == GameState.Create && !Game.IsBuildingLevel && Game.Restart_UI?.activeSelf == false, 5f), "the level was not built");
        Assert.True(T.Logs.Messages(Rollway.Engine.Diagnostics.LogLevel.Error).Count == 0, string.Join("\n", T.Logs.Messages(Rollway.Engine.Diagnostics.LogLevel.Error)));
        Game.TapToPlay();
        T.Frames(2);
    }

    public TestEngine T { get; }

    public GameManager Game { get; }

    public MovingBall Ball => Game.movingBall!;

    public static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A solid floor slab whose top is at height 0, from z0 to z1, 8 wide about x = <paramref name="x"/>.</summary>
    public static string Floor(string name, float z0, float z1, float x = 0, float width = 8)
        => $$"""
            { "name": "{{name}}", "position": [{{F(x)}}, -0.5, {{F((z0 + z1) / 2)}}], "components": [
              { "type": "BoxCollider", "fields": { "size": [{{F(width)}}, 1, {{F(z1 - z0)}}] } } ] }
            """;

    /// <summary>A shipped piece placed at a position and a heading (degrees about y), with optional "fields" overrides.</summary>
    public static string Piece(string piece, Vector3 position, float heading = 0, string fields = "{}")
        => $$"""{ "name": "{{piece}}", "piece": "Pieces/{{piece}}", "position": [{{F(position.X)}}, {{F(position.Y)}}, {{F(position.Z)}}], "rotation": [0, {{F(heading)}}, 0], "fields": {{fields}} }""";

    /// <summary>Puts the ball on the ground at <paramref name="position"/> rolling with <paramref name="velocity"/>, nobody steering.</summary>
    public void Roll(Vector3 position, Vector3 velocity)
    {
        Ball.transform.position = position;
        Ball.body.position = position;
        Ball.body.velocity = velocity;

        // Already turning, so friction does not take a share of the speed to spin the ball up.
        Ball.body.angularVelocity = Vector3.Cross(Vector3.UnitY, velocity) / Ball.ballRadius;
        Ball.velocity = velocity;
    }

    /// <summary>Frames for this many seconds of game time, with a look at the ball after each.</summary>
    public void Run(float seconds, Action<MovingBall>? each = null)
    {
        float end = T.Time.time + seconds;
        while (T.Time.time < end)
        {
            T.Frame();
            each?.Invoke(Ball);
        }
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

    private void Write(string path, string text)
    {
        var file = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
