using System.Numerics;
using com.qev.BezierCurve_raw;
using Rollway.Engine;
using Rollway.Engine.Input;

namespace com.qev.game;

/// <summary>
/// Plays a level as a careful player would, through the real pointer: it holds the button and drags towards a point
/// a little ahead of the ball on the track, easing off at speed. It reads the level's curve tracks, so any level made
/// of them can be played. Used by play tests, benchmarks and the command line. The pointer it moves is the engine's
/// <see cref="ScriptedPointer"/>, which takes the mouse's place, so in a window it plays without a hand on the mouse.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public GameManager? game;
    public float lookAhead = 3.5f;
    public float cruiseSpeed = 6.5f;

    /// <summary>Pixels of drag per sixtieth of a second for a full steering input, so the steering does not depend on the frame rate.</summary>
    public float dragPixels = 14f;

    /// <summary>Starts play itself when the level waits for its tap; off when something else taps, as a player would.</summary>
    public bool startsPlay = true;

    private readonly List<Vector3> path = [];
    private Level? pathLevel;
    private Vector2 pointer;
    private bool holding;

    /// <summary>How far along the track the ball is (0..1).</summary>
    public float Progress { get; private set; }

    /// <summary>Forgets the progress, for a level that starts again.</summary>
    public void ResetProgress() => Progress = 0f;

    protected override void Update()
    {
        var ball = game?.movingBall;
        if (game == null || ball == null || game.level == null)
        {
            return;
        }

        var input = InputState.Of(Engine);
        if (startsPlay && game.gameState == GameState.Create && !game.IsBuildingLevel)
        {
            game.TapToPlay();
        }

        if (pathLevel != game.level)
        {
            BuildPath(game.level);
        }

        var device = input.scriptedPointer ??= new ScriptedPointer();
        if (!game.isGamePlay || path.Count < 2)
        {
            Release(device);
            return;
        }

        var screen = input.screenSize;
        var position = ball.body.position;
        int nearest = Nearest(position);
        Progress = nearest / (float)(path.Count - 1);
        var target = PointAhead(nearest, lookAhead);
        var space = ball.playerInputSpace!;
        var right = MovingBall.ProjectDirectionOnPlane(space.right, ball.upAxis, true);
        var forward = MovingBall.ProjectDirectionOnPlane(space.forward, ball.upAxis, true);
        var toTarget = MovingBall.ProjectDirectionOnPlane(target - position, ball.upAxis, true);
        var velocity = MovingBall.ProjectDirectionOnPlane(ball.body.velocity, ball.upAxis, false);

        // Steer to cancel the sideways slip and head for the target; push forward only below cruising speed.
        var desired = toTarget * cruiseSpeed - velocity;
        float x = Math.Clamp(Vector3.Dot(desired, right) * 0.25f, -1f, 1f);
        float z = Math.Clamp(Vector3.Dot(desired, forward) * 0.25f, -1f, 1f);
        if (velocity.Length() > cruiseSpeed && z > 0)
        {
            z = 0;
        }

        // The ball reads the drag gathered per physics step, so the pointer moves at a rate, not a step per frame.
        var move = new Vector2(x, z) * dragPixels * (Time.deltaTime * 60f);
        if (!holding && device.held)
        {
            // The tap that started play is still down: steer with it, as a player's finger does.
            pointer = device.position;
            holding = true;
        }

        if (!holding || !device.held || !Inside(pointer + move, screen))
        {
            // Lift and press again at the centre, as a player re-grips.
            Release(device);
            pointer = screen * 0.5f;
            device.Press(pointer);
            holding = true;
            return;
        }

        pointer += move;
        device.MoveTo(pointer);
    }

    // Only a grip of its own: between levels the pointer may be pressing a button for someone else.
    private void Release(ScriptedPointer device)
    {
        if (holding)
        {
            device.Release();
            holding = false;
        }
    }

    private static bool Inside(Vector2 p, Vector2 screen) => p.X > 4 && p.Y > 4 && p.X < screen.X - 4 && p.Y < screen.Y - 4;

    private void BuildPath(Level level)
    {
        pathLevel = level;
        path.Clear();
        foreach (var track in level.GetComponentsInChildren<CurveTrack>())
        {
            if (track.points.Count < 2)
            {
                continue;
            }

            var curve = new BezierCurve(track.points);
            var frames = curve.Frames(Math.Max(2, (int)(curve.Length / 0.5f) + 1));
            foreach (var f in frames)
            {
                path.Add(track.transform.TransformPoint(f.position));
            }
        }
    }

    private int Nearest(Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < path.Count; i++)
        {
            float d = Vector3.DistanceSquared(path[i], p);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        return best;
    }

    private Vector3 PointAhead(int from, float distance)
    {
        float gone = 0;
        for (int i = from; i < path.Count - 1; i++)
        {
            gone += Vector3.Distance(path[i], path[i + 1]);
            if (gone >= distance)
            {
                return path[i + 1];
            }
        }

        // Past the end: aim beyond the last point along the last direction.
        var last = path[^1];
        return last + Vector3.Normalize(last - path[^2]) * distance;
    }
}
