/*
 * Lets the ball touch engine colliders and checks what it counts as ground and how it rides a
 * moving deck. Each test takes a BallFixture, places platforms and the ball, then calls Drive,
 * whose Driver component makes the ball's step calls from the engine's own FixedUpdate and
 * LateUpdate. Frames advanced through the fixture therefore produce contacts, and the assertions
 * read the state these leave on the ball.
 */
using System.Numerics;
using com.qev.BezierCurve_raw;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Physics;

namespace Rollway.Game.Tests.ball;

/// <summary>The ball on real colliders, driven each physics step in the game controller's order.</summary>
public class MovingBallContactTests
{
    private sealed class Driver : Behaviour
    {
        public MovingBall? ball;

        protected override void FixedUpdate()
        {
            ball!.TimeUpdate();
            ball.ClearStateStart();
            ball.InputDriverSet();
            ball.FixedUpdated(Time.fixedDeltaTime);
            ball.ClearStateFinish();
        }

        protected override void LateUpdate() => ball!.LateUpdated();
    }

    /// <summary>
    /// The box is centred on the given position, so its top lies half of size.Y higher. With
    /// kinematicBody it also gets a body that ignores gravity and moves only when told, which
    /// MovePosition and the ball's connectedBody need.
    /// </summary>
    private static GameObject Platform(string name, Vector3 position, Quaternion rotation, Vector3 size, bool kinematicBody = false)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<BoxCollider>().size = size;
        var platform = go.AddComponent<CurvePlatform>();
        platform.platformShapes.Add(new PlatformShape());
        if (kinematicBody)
        {
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
        }

        return go;
    }

    private static void Drive(BallFixture f) => new GameObject("Driver").AddComponent<Driver>().ball = f.Ball;

    [Fact]
    public void Resting_on_a_flat_platform_is_ground_and_only_a_steep_wall_is_not()
    {
        using var f = new BallFixture();
        Platform("Floor", Vector3.Zero, Quaternion.Identity, new Vector3(20, 1, 20));
        // The floor's top is at y = 0.5, so the ball's centre starts 0.36 above it. Transform and
        // body get the same position, so physics starts where the object stands.
        f.Ball.transform.position = new Vector3(0, 0.86f, 0);
        f.Ball.body.position = f.Ball.transform.position;
        Drive(f);
        f.T.Frames(30);
        Assert.True(f.Ball.OnGround);
        Assert.True(f.Ball.OnPlatform);

        using var w = new BallFixture();
        // A 60° wall: the ball leans on it in the air and never counts it as ground (limit 25°).
        Platform("Wall", new Vector3(0, 0, 1), GameMath.Euler(-60, 0, 0), new Vector3(20, 1, 20));
        w.Ball.transform.position = new Vector3(0, 3, -2);
        w.Ball.body.position = w.Ball.transform.position;
        Drive(w);
        bool everGround = false;
        for (int i = 0; i < 60; i++)
        {
            w.T.Frame();
            // Collected over all frames, because a brief ground contact midway would not show in
            // the final state.
            everGround |= w.Ball.lastGroundContactCount > 0;
        }

        Assert.False(everGround);
        Assert.False(w.Ball.OnGround);
    }

    [Fact]
    public void On_a_moving_kinematic_platform_the_ball_takes_its_velocity_and_keeps_it_one_step_after_leaving()
    {
        using var f = new BallFixture();
        var deck = Platform("Deck", Vector3.Zero, Quaternion.Identity, new Vector3(6, 0.5f, 6), kinematicBody: true);
        var deckBody = deck.GetComponent<Rigidbody>()!;
        var mover = deck.AddComponent<Rollway.Testing.ActionBehaviour>();
        // A step of 1.5 · Dt is a speed of 1.5 units per second, the value connectionVelocity must
        // report below.
        mover.onFixedUpdate = () => deckBody.MovePosition(deckBody.position + new Vector3(1.5f, 0, 0) * f.Dt);
        f.Ball.transform.position = new Vector3(0, 0.6f, 0);
        f.Ball.body.position = f.Ball.transform.position;
        Drive(f);

        // These frames let the ball settle on the deck, so that the second measured next leaves
        // out the start.
        f.T.Frames(50);
        float startX = f.Ball.body.position.X;
        f.T.Frames(50); // one more second

        // The controller hands the ball half of the deck's velocity each step; friction adds to it.
        float carried = f.Ball.body.position.X - startX;
        // The deck travels 1.5 in that second; the lower bound of 0.75 is the half handed over
        // without any friction.
        Assert.InRange(carried, 0.75f, 1.6f);
        Assert.Equal(1.5f, f.Ball.connectionVelocity.X, 1);
        Assert.True(f.Ball.OnGround);

        // Unit rule: with no body this step but one the step before, the last platform velocity is kept once more.
        var kept = f.Ball.connectionVelocity;
        // Dropping the body by hand imitates losing contact. The first ClearStateStart moves the
        // old body to previousConnectedBody and keeps the velocity; the second finds neither body
        // and zeroes it.
        f.Ball.connectedBody = null;
        f.Ball.ClearStateStart();
        Assert.NotNull(f.Ball.previousConnectedBody);
        Assert.Equal(kept, f.Ball.connectionVelocity);
        f.Ball.ClearStateStart();
        Assert.Equal(Vector3.Zero, f.Ball.connectionVelocity);
    }
}
