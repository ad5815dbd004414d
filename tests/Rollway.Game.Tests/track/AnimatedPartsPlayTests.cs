/*
 * Plays the shipped moving pieces in a running engine and checks how they move and what they do to
 * the ball. Build loads a piece from content and leaves it inactive; Place also hangs it in the
 * fixture's level and poses it before switching it on. The first test steps each piece on a bare
 * engine, while the others use a ZoneFixture, which supplies the level, the ball and the game
 * state. Each test reads a starting pose or life count first, steps frames, and then compares
 * against that reading, so the order of those reads matters.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Content;
using Rollway.Engine.Physics;
using Rollway.Testing;

namespace Rollway.Game.Tests.track;

/// <summary>The animated pieces in the live game: what the ball does when they carry it or knock it.</summary>
public class AnimatedPartsPlayTests
{
    /// <summary>
    /// The pose is set while the piece is still inactive, so that whatever runs on activation
    /// already sees the final place. The offset counts from the fixture's area, and a null rotation
    /// means none.
    /// </summary>
    private static GameObject Place(ZoneFixture f, string piece, Vector3 offset, Quaternion? rotation = null)
    {
        var go = Build(f.T.Engine, piece, f.Level.transform);
        go.transform.SetPositionAndRotation(ZoneFixture.Area + offset, rotation ?? Quaternion.Identity);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// The result is inactive in every case, so the caller has to call SetActive itself. Without a
    /// parent the piece is not hung under the level.
    /// </summary>
    private static GameObject Build(GameEngine engine, string piece, Transform? parent = null)
        => ContentBuilder.Build(engine, engine.Assets.Load<ContentDocument>(piece), parent, activate: false);

    [Theory]
    [InlineData("Pieces/SlidingPlatform")]
    [InlineData("Pieces/Pusher")]
    [InlineData("Pieces/Sweeper")]
    [InlineData("Pieces/HingeHammer")]
    [InlineData("Pieces/Gate")]
    public void Each_moving_piece_loads_and_moves(string piece)
    {
        using var t = new TestEngine(frameTime: 0.02f, contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        var go = Build(t.Engine, piece);
        go.SetActive(true);
        var body = go.GetComponentsInChildren<Rigidbody>().Single();
        var start = (body.position, body.rotation);
        // Holds the largest distance from the start at any frame, not the last one, since a piece
        // that swings or slides back could be near its start when the loop ends after 250 × 0.02 =
        // 5 s.
        float most = 0f;
        for (int i = 0; i < 250; i++)
        {
            t.Frame();
            // Distance and turn are added into one score in which 90 degrees weigh as much as one
            // unit, so sliding and turning pieces share the 0.5 limit. A hinge that turns 60
            // degrees in place scores 0.67 and passes.
            most = MathF.Max(most, Vector3.Distance(body.position, start.position) + GameMath.Angle(body.rotation, start.rotation) / 90f);
            Assert.True(float.IsFinite(body.position.X) && float.IsFinite(body.rotation.W), $"{piece} went to NaN");
        }

        Assert.True(most > 0.5f, $"{piece} hardly moved ({most:0.00})");
        Assert.NotNull(body.GetComponent<IAnimatedPart>());
    }

    [Fact]
    public void The_ball_rides_a_sliding_platform_and_is_carried_with_it()
    {
        using var f = new ZoneFixture();
        var platform = Place(f, "Pieces/SlidingPlatform", new Vector3(0, 2, 0));
        var slab = platform.GetComponent<Rigidbody>()!;
        var drive = platform.GetComponent<AutoAnimation>()!;

        // A ball dropped onto a slab that is already under way rolls backwards on it, as a real one would; hold the
        // slab until the ball has settled so that only the carry is measured.
        f.T.Frames(2);
        // Holding the slab gives the ball 25 frames, half a second, to settle. The offset taken
        // afterwards is then a resting one, and any change in it comes from the ride.
        drive.isActive = false;
        f.PutBall(slab.position + new Vector3(0, 0.35f, 0));
        f.T.Frames(25);
        Assert.True(f.Ball.OnGround, "the ball did not settle on the slab");
        drive.isActive = true;

        var offset = f.Ball.body.position - slab.position;
        float worst = 0f, travelled = 0f;
        var from = slab.position;
        for (int i = 0; i < 120; i++)
        {
            f.T.Frame();
            // The whole offset vector is compared at every frame, so a slip that later undoes
            // itself still counts. The travel check below keeps the test from passing on a slab
            // that stood still.
            worst = MathF.Max(worst, Vector3.Distance(f.Ball.body.position - slab.position, offset));
            travelled = MathF.Max(travelled, Vector3.Distance(slab.position, from));
        }

        Assert.True(travelled > 2f, $"the platform moved only {travelled:0.00}");
        Assert.True(worst < 0.01f, $"the ball drifted {worst * 100:0.0} cm on the platform");
    }

    [Fact]
    public void A_hammer_knocks_the_ball_into_a_death_zone_and_it_restarts_at_its_checkpoint()
    {
        using var f = new ZoneFixture();

        // A 3 m road along z, raised 2 m over the test ground, with a death zone along each side below it.
        const float top = 2f;
        var road = new GameObject("Road", false);
        road.transform.SetParent(f.Level.transform, false);
        // The box is 1 high and centred half a unit under top, which puts its upper face at 2. Its
        // width of 3 puts the edges at x = ±1.5.
        road.transform.position = ZoneFixture.Area + new Vector3(0, top - 0.5f, 0);
        road.AddComponent<BoxCollider>().size = new Vector3(3, 1, 24);
        road.SetActive(true);
        foreach (float side in new[] { -1f, 1f })
        {
            f.Zone(new Vector3(side * 5f, -0.25f, 0), z =>
            {
                z.restartLevel = true;
                // Centred on x = ±5 and 6 wide, each zone spans 2 to 8 units from the middle,
                // clear of the road's edge at 1.5, so a ball has to leave the road to touch it.
                z.GetComponent<BoxCollider>()!.size = new Vector3(6, 1.5f, 24);
            }, "Death");
        }

        var checkpoint = f.Zone(new Vector3(0, top, -8), z => z.checkPoint = true, "CheckPoint");
        // The height is a world height while x and z come from the checkpoint, so this spot is on
        // the road only as long as the fixture's area lies at y = 0.
        var onCheckpoint = new Vector3(checkpoint.transform.position.X, top + 0.35f, checkpoint.transform.position.Z);
        f.PutBall(onCheckpoint);
        f.T.Frames(4);
        Assert.Equal(checkpoint.gameObject, f.Ball.checkPoint);

        var hammer = Place(f, "Pieces/HingeHammer", new Vector3(0, top, 0));
        var swing = hammer.GetComponentInChildren<HingeJointAnimator>()!;
        int lives = f.Game.health;

        // Wait for the hammer to pause at an end, then stand the ball still on the road just past the lowest point of
        // the coming swing, where the head comes through low and at full speed.
        Assert.True(f.T.Runner.Until(() => swing.isWaiting, 6f), "the hammer never reached the end of its swing");
        // Read during the pause, the direction is that of the coming swing. It serves as a sign,
        // placing the ball 0.9 to that side and later measuring how far it flew that way.
        int towards = swing.direction;
        var spot = ZoneFixture.Area + new Vector3(towards * 0.9f, top + 0.35f, 0);
        f.PutBall(spot);
        float fastest = 0f, farthest = 0f;
        // The condition also samples the flight each time it is evaluated. Speed leaves out y, so
        // falling off the road cannot pass for a hard knock. With towards = -1, a ball at x = -2.4
        // counts as 2.4 the right way.
        bool knocked = f.T.Runner.Until(() =>
        {
            var v = f.Ball.body.velocity;
            fastest = MathF.Max(fastest, new Vector2(v.X, v.Z).Length());
            farthest = MathF.Max(farthest, (f.Ball.body.position.X - ZoneFixture.Area.X) * towards);
            return f.Game.health < lives;
        }, 5f);

        Assert.True(knocked, $"the hammer never knocked the ball into a death zone (fastest {fastest:0.0} m/s)");
        Assert.True(fastest > 5f, $"the knock was a nudge ({fastest:0.0} m/s)");
        Assert.True(farthest > 2f, $"the ball did not leave the road the way the head swung ({farthest:0.00} m that way)");
        Assert.Equal(lives - 1, f.Game.health);
        var cp = checkpoint.transform.position;
        // The ball's centre rests above the checkpoint's own position, so the limit of 0.5 leaves
        // room for that height.
        Assert.True(f.T.Runner.Until(() => Vector3.Distance(f.Ball.transform.position, cp) < 0.5f, 3f), $"the ball did not restart at its checkpoint but at {f.Ball.transform.position - ZoneFixture.Area}");

        // Played on, it stands on the road at its checkpoint with the life still lost.
        f.Game.TapToPlay();
        Assert.True(f.T.Runner.Until(() => f.Ball.OnGround && Vector3.Distance(f.Ball.body.position, onCheckpoint) < 0.1f, 3f), $"the restarted ball is at {f.Ball.body.position - ZoneFixture.Area}, not on the road at its checkpoint");
        Assert.Equal(lives - 1, f.Game.health);
    }

    [Fact]
    public void After_the_balls_restart_the_parts_that_reset_are_back_at_their_start_and_wait()
    {
        using var f = new ZoneFixture();
        var gate = Place(f, "Pieces/Gate", new Vector3(4, 0, 0));
        var sliding = Place(f, "Pieces/SlidingPlatform", new Vector3(-4, 2, 0));
        var parts = new[] { gate.GetComponentInChildren<AutoAnimation>()!, sliding.GetComponent<AutoAnimation>()! };
        foreach (var p in parts)
        {
            p.restartReset = true;
        }

        // Taken before the first frame, while both bodies are still at their starts; the later
        // checks compare each part with the entry of the same index.
        var starts = parts.Select(p => p.body!.position).ToArray();
        f.T.Frames(150);
        Assert.All(parts, (p, i) => Assert.True(Vector3.Distance(p.body!.position, starts[i]) > 0.5f, $"{p.Name} has not moved"));

        f.Ball.Restart(false);
        f.T.Frames(3);
        Assert.All(parts, (p, i) => Assert.True(Vector3.Distance(p.body!.position, starts[i]) < 0.001f, $"{p.Name} is not back at its start"));
        Assert.All(parts, p => Assert.False(p.isActive));
        // Another 0.6 s shows that the parts stay put instead of only passing through their
        // starts.
        f.T.Frames(30);
        Assert.All(parts, (p, i) => Assert.True(Vector3.Distance(p.body!.position, starts[i]) < 0.001f, $"{p.Name} moved again on its own"));
    }
}
