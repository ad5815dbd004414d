using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Audio;
using Rollway.Engine.Physics;
using Rollway.Testing;

namespace Rollway.Game.Tests.track;

/// <summary>
/// The real game scene with the first level in play, and a flat test ground beside the track (at <see cref="Area"/>)
/// where zones and props are placed under the live level and the ball is put in and out of them.
/// </summary>
internal sealed class ZoneFixture : IDisposable
{
    public static readonly Vector3 Area = new(1000, 0, 0);

    /// <summary>Where the ball waits on the test ground, clear of every zone.</summary>
    public static readonly Vector3 Outside = Area + new Vector3(0, 0.35f, -8);

    public ZoneFixture()
    {
        T = new TestEngine(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        Game = GameSceneBuilder.Build(T.Engine, levelLoadAsync: false);
        Assert.True(T.Runner.Until(() => Game.gameState == GameState.Create && !Game.Restart_UI!.activeSelf, 5f), "the level is built and revealed");

        var sounds = Game.gameObject.AddComponent<AudioSource>();
        Sound.sfxSource = sounds;
        Sound.score.clip = new AudioClip("score", new float[4410], 44100);

        var ground = new GameObject("TestGround");
        ground.transform.SetParent(Level.transform, false);
        ground.transform.position = Area + new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);

        Game.TapToPlay();
        PutBall(Outside);
        T.Frames(2);
    }

    public TestEngine T { get; }

    public GameManager Game { get; }

    public MovingBall Ball => Game.movingBall!;

    public SmoothFollowCamera Camera => Ball.smoothFollowCamera!;

    public Level Level => Game.level!;

    public SoundManager Sound => SoundManager.Instance!;

    public int Vibrations => VibrationManager.Instance!.vibrations;

    /// <summary>A trigger box of side 2 on the test ground, at <paramref name="offset"/> from the area's centre.</summary>
    public DetectionZone Zone(Vector3 offset = default, Action<DetectionZone>? configure = null, string name = "Zone")
    {
        var go = new GameObject(name, false);
        go.transform.SetParent(Level.transform, false);
        go.transform.position = Area + new Vector3(0, 1, 0) + offset;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2, 2, 2);
        var zone = go.AddComponent<DetectionZone>();
        configure?.Invoke(zone);
        go.SetActive(true);
        return zone;
    }

    /// <summary>Teleports the ball, at rest.</summary>
    public void PutBall(Vector3 position)
    {
        Ball.transform.position = position;
        Ball.body.position = position;
        Ball.body.velocity = Vector3.Zero;
        Ball.velocity = Vector3.Zero;
    }

    /// <summary>The ball onto the test ground under the zone.</summary>
    public void PutBallIn(DetectionZone zone) => PutBall(new Vector3(zone.transform.position.X, 0.35f, zone.transform.position.Z));

    /// <summary>The ball in and out of the zone, with time for both to be handled.</summary>
    public void Pass(DetectionZone zone)
    {
        PutBallIn(zone);
        T.Frames(4);
        PutBall(Outside);
        T.Frames(4);
    }

    /// <summary>A loose box with its own body, outside the level's gravity field.</summary>
    public Rigidbody Crate(Vector3 position, Transform? parent = null, string name = "Crate")
    {
        var go = new GameObject(name, false);
        go.transform.SetParent(parent ?? Level.transform, false);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        go.SetActive(true);
        return body;
    }

    public void Dispose() => T.Dispose();
}
