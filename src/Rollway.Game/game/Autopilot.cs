using System.Numerics;
using com.qev.BezierCurve_raw;
using Nimbo;
using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Engine.Physics;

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

    /// <summary>How far ahead, in metres, the autopilot looks for moving parts before it rolls on.</summary>
    public float hazardLookAhead = 7f;

    private readonly List<Vector3> path = [];

    // Per path point: a gap in the road that only a moving platform bridges (so the platform must be there).
    private readonly List<bool> bridged = [];
    private readonly AutopilotHazards hazards = new();
    private readonly AutopilotAds ads = new();
    private float heldSince = float.NaN;
    private float stuckFor;
    private float sidestepUntil = float.NegativeInfinity;
    private float sidestepSide = 1f;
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
        if (DesktopAdScreen.Current is { isOpen: true } && holding)
        {
            Release(device);
            return;
        }

        if (ads.Handle(device))
        {
            return;
        }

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
        var support = hazards.SupportVelocity(position);
        var velocity = MovingBall.ProjectDirectionOnPlane(ball.body.velocity - support, ball.upAxis, false);

        // Steer to cancel the sideways slip and head for the target; push forward only below cruising speed. With a
        // moving part in the way, creep up to it and wait on the spot (on a platform: still on the platform).
        float now = Time.time;
        hazards.Observe(now);
        float wait = WaitDistance(nearest, velocity.Length(), now);
        float speed = cruiseSpeed;
        if (wait < float.MaxValue)
        {
            heldSince = float.IsNaN(heldSince) ? now : heldSince;
            speed = now - heldSince > MaxHold ? cruiseSpeed : wait > 3.5f ? 2.5f : 0f;
        }
        else
        {
            heldSince = float.NaN;
        }

        // Wedged square against something that does not give (a barrel in the middle of the road): step aside for a
        // moment, as a player steers round it, trying the other side the next time. Only the time it was asked to
        // roll counts, so waits for a moving part in between do not hide a wedge; a heavier form leaning on a block it
        // can move keeps leaning.
        bool heavierForm = ball.dragRangeOrj > 0f && ball.dragRange > ball.dragRangeOrj;
        if (velocity.Length() >= 0.3f || heavierForm)
        {
            stuckFor = 0f;
        }
        else if (speed > 0)
        {
            stuckFor += Time.deltaTime;
            if (stuckFor > StuckSeconds)
            {
                sidestepUntil = now + SidestepSeconds;
                sidestepSide = -sidestepSide;
                stuckFor = 0f;
            }
        }

        if (now < sidestepUntil)
        {
            toTarget = MovingBall.ProjectDirectionOnPlane(toTarget + right * (1.5f * sidestepSide), ball.upAxis, true);
            speed = Math.Max(speed, 2.5f);
        }

        var desired = toTarget * speed - velocity;
        float x = Math.Clamp(Vector3.Dot(desired, right) * 0.25f, -1f, 1f);
        float z = Math.Clamp(Vector3.Dot(desired, forward) * 0.25f, -1f, 1f);
        if (velocity.Length() > speed && z > 0 && speed > 0)
        {
            z = 0;
        }

        // The ball reads the drag gathered per physics step, so the pointer moves at a rate, not a step per frame.
        var move = new Vector2(x, z) * dragPixels * (Time.deltaTime * 60f);
        float heavier = ball.dragRangeOrj > 0f ? ball.dragRange / ball.dragRangeOrj : 1f;
        if (heavier > 1f && z > 0 && velocity.Length() < 1f)
        {
            // A heavier form reads the same drag as a smaller push: held up while asking to go on, it shoves as hard
            // as a player leaning on a block would, or it leans on one it could move and never moves it.
            move *= 2f * heavier;
        }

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

    /// <summary>Seconds a wait may last before the autopilot rolls on anyway, so a misread rhythm cannot stall it.</summary>
    private const float MaxHold = 12f;

    /// <summary>Seconds the ball may stand still while asked to roll before the autopilot steps aside, and how long it does so.</summary>
    private const float StuckSeconds = 4f, SidestepSeconds = 1.2f;

    /// <summary>
    /// The distance to the first point ahead that would not be safe if the ball rolled on now (something moving will
    /// stand there when the ball does, or the platform that bridges a gap will not), or float.MaxValue when all is clear.
    /// </summary>
    private float WaitDistance(int from, float speed, float now)
    {
        float gone = 0;
        for (int i = from; i < path.Count - 1 && gone < hazardLookAhead; i++)
        {
            gone += Vector3.Distance(path[i], path[i + 1]);
            var p = path[i + 1] + ball0Lift;

            // When the ball gets there: at the quickest its top speed, at the slowest rolling off from a standstill.
            float soonest = gone / Math.Max(cruiseSpeed + 0.5f, speed);
            float latest = gone / Math.Max(3.5f, speed * 0.8f) + 0.15f;
            if (hazards.Blocked(p, soonest, latest, now))
            {
                return gone;
            }

            if (bridged[i + 1] && !hazards.Carried(p, (soonest + latest) * 0.5f))
            {
                return gone;
            }
        }

        return float.MaxValue;
    }

    // Path points lie on the road; the hazards are asked about the ball's centre above them.
    private static readonly Vector3 ball0Lift = new(0, 0.5f, 0);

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
                var p = track.transform.TransformPoint(f.position);

                // Fill a gap between sections with points, so the wait for a platform over it is asked along it.
                if (path.Count > 0 && Vector3.Distance(path[^1], p) > 0.75f)
                {
                    var from = path[^1];
                    int steps = (int)(Vector3.Distance(from, p) / 0.5f);
                    for (int s = 1; s < steps; s++)
                    {
                        path.Add(Vector3.Lerp(from, p, s / (float)steps));
                    }
                }

                path.Add(p);
            }
        }

        hazards.Build(level);
        bridged.Clear();
        foreach (var p in path)
        {
            bool ground = Engine.Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out var hit, 2.5f, triggers: QueryTriggerInteraction.Ignore)
                && hit.collider?.attachedRigidbody == null;
            bridged.Add(!ground && hazards.Bridged(p + ball0Lift));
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
