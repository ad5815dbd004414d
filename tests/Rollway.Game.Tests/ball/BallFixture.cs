using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Game.Tests.ball;

/// <summary>A ball with its rigid body and collider, a gravity source, the pointer and a camera, set up as the game does.</summary>
internal sealed class BallFixture : IDisposable
{
    public BallFixture()
    {
        T = new TestEngine(frameTime: 0.02f);
        var g = new GameObject("Gravity").AddComponent<GravitySource>();
        g.gravity = new Vector3(0, -1, 0);
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new GameObject("Input").AddComponent<InputManager>().touchCamera = cam;

        var go = new GameObject("Ball", active: false);
        go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().radius = 0.35f;
        Ball = go.AddComponent<MovingBall>();
        Ball.playerInputSpace = new GameObject("InputSpace").transform;
        go.SetActive(true);
        Ball.Awaked();
        Ball.Started();
    }

    public TestEngine T { get; }

    public MovingBall Ball { get; }

    public float Dt => T.Time.fixedDeltaTime;

    /// <summary>Makes the ball grounded on a flat surface for the coming step, as the previous step's contacts would.</summary>
    public void Ground()
    {
        Ball.groundContactCount = 1;
        Ball.contactNormal = Ball.contactNormalAlign = Vector3.UnitY;
        Ball.contactNormalAlignTemp = Vector3.UnitY;
    }

    /// <summary>One physics step's worth of the ball's own work, in the controller's order, without the world step.</summary>
    public void Step(bool grounded = true)
    {
        if (grounded)
        {
            Ground();
        }

        Ball.ClearStateStart();
        Ball.InputDriverSet();
        Ball.FixedUpdated(Dt);
        Ball.ClearStateFinish();
    }

    public void Dispose() => T.Dispose();
}
