using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;
using static Rollway.Engine.GameMath;

namespace com.qev.game;

/// <summary>
/// What the autopilot knows of a level's moving parts, to time its way past them as a player who has watched them a
/// while: where an animated body will be in a moment (its steps are known), when a fan will blow next (seen from its
/// last closing), whether a hammer is resting at the end of its swing. It answers one question: if the ball rolls on
/// now, is each point of the road ahead free and, over a gap a platform crosses, is the platform there when the ball is?
/// </summary>
internal sealed class AutopilotHazards
{
    private const float BallMargin = 0.6f;

    private readonly List<Mover> movers = [];
    private readonly List<Fan> fans = [];
    private readonly List<Hammer> hammers = [];
    private readonly List<Shooter> shooters = [];
    private readonly List<Dispenser> dispensers = [];

    public void Build(Level level)
    {
        movers.Clear();
        fans.Clear();
        hammers.Clear();
        shooters.Clear();
        dispensers.Clear();
        shooters.AddRange(level.GetComponentsInChildren<Shooter>());
        dispensers.AddRange(level.GetComponentsInChildren<Dispenser>());
        foreach (var a in level.GetComponentsInChildren<AutoAnimation>())
        {
            if (a.body != null && a.motions.Count > 0 && a.GetComponent<BoxCollider>() is { isTrigger: false } box)
            {
                movers.Add(new Mover(a, box));
            }
        }

        foreach (var f in level.GetComponentsInChildren<FanOnTubeZone>())
        {
            // An updraft lifts the ball on its way; only a wind across the road is a rhythm to wait out.
            if (f.acceleration?.GetComponent<BoxCollider>() is { } wind && !IsUpdraft(f.acceleration))
            {
                fans.Add(new Fan(f, wind));
            }
        }

        foreach (var h in level.GetComponentsInChildren<HingeJointAnimator>())
        {
            if (h.hinge != null)
            {
                hammers.Add(new Hammer(h, h.hinge.transform.position, h.hinge.transform.TransformDirection(Vector3.UnitX)));
            }
        }
    }

    /// <summary>Watches the fans close, to know their rhythm; call once a frame.</summary>
    public void Observe(float now)
    {
        foreach (var f in fans)
        {
            bool open = f.Wind.enabled;
            if (f.WasOpen && !open)
            {
                f.ClosedAt = now;
            }

            f.WasOpen = open;
        }
    }

    /// <summary>True when a moving part could ever stand under <paramref name="p"/>: a gap it bridges, not a jump.</summary>
    public bool Bridged(Vector3 p)
    {
        foreach (var m in movers)
        {
            float cycle = m.Cycle;
            for (int i = 0; i < 24; i++)
            {
                if (m.Carries(p, m.Anim.time + cycle * i / 24f))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Whether a moving platform carries a point at a time.</summary>
    public bool Carried(Vector3 p, float inSeconds)
    {
        foreach (var m in movers)
        {
            if (m.Carries(p, m.Anim.time + inSeconds))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The velocity of the platform under the ball, so that holding still means still on it.</summary>
    public Vector3 SupportVelocity(Vector3 ball)
    {
        foreach (var m in movers)
        {
            float t = m.Anim.time;
            if (m.Carries(ball, t))
            {
                return (m.Centre(t + 0.05f) - m.Centre(t)) / 0.05f;
            }
        }

        return Vector3.Zero;
    }

    /// <summary>True when something would stand in the ball's way at <paramref name="p"/> at any moment of the window.</summary>
    public bool Blocked(Vector3 p, float from, float to, float now)
    {
        for (int i = 0; i <= 4; i++)
        {
            float t = from + (to - from) * i / 4f;
            foreach (var m in movers)
            {
                if (m.Hits(p, m.Anim.time + t))
                {
                    return true;
                }
            }

            foreach (var f in fans)
            {
                if (f.OpenAt(now + t) && Inside(f.Wind.transform, f.Wind.center, f.Wind.size * 0.5f + new Vector3(0.3f), p))
                {
                    return true;
                }
            }
        }

        if (Shot(p, from, to, now))
        {
            return true;
        }

        foreach (var h in hammers)
        {
            var off = p - h.Pivot;
            if (MathF.Abs(Vector3.Dot(off, h.Axis)) < 1.3f && (off - Vector3.Dot(off, h.Axis) * h.Axis).Length() < 4.2f)
            {
                // Safe only while it rests at the end of a swing, and only for the rest of that rest.
                var a = h.Animator;
                float rest = a.isWaiting ? a.waitForSeconds - a.waitTimer + 0.25f : 0f;
                if (to > rest)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Whether a bullet, spark or arrow (flying, or about to be fired) passes near the point within the window.</summary>
    private bool Shot(Vector3 p, float from, float to, float now)
    {
        const float Near = 1.0f;
        foreach (var s in shooters)
        {
            if (!s.isActiveAndEnabled)
            {
                continue;
            }

            // The shooter's pool keeps its copies under it.
            for (int i = 0; i < s.transform.childCount; i++)
            {
                var b = s.transform.GetChild(i).GetComponent<Bullet>();
                var g = b != null && b.gameObject.activeSelf ? b.customGravityRigidbody : null;
                if (g != null && g.isActiveAndEnabled && g.body != null)
                {
                    var at = g.body.position;
                    var v = g.body.velocity;
                    if (SegmentDistance(p, at + v * from, at + v * to) < Near)
                    {
                        return true;
                    }
                }
            }

            if (float.IsNaN(s.lastShotTime) || s.bulletFireTime <= 0f)
            {
                continue;
            }

            // The next two shots, from the muzzles they will leave from, as they will fly over the window.
            for (int k = 1; k <= 2; k++)
            {
                float shotAt = s.lastShotTime + s.bulletFireTime * k - now;
                for (int j = 0; j < s.bulletRoots.Count; j++)
                {
                    if (!s.FiresAllMuzzles && j != (s.NextMuzzle + k - 1) % s.bulletRoots.Count)
                    {
                        continue;
                    }

                    var m = s.bulletRoots[j];
                    var dir = m.up * s.fixedVelocity;
                    float a = MathF.Max(from - shotAt, 0f);
                    float b = to - shotAt;
                    if (b > 0f && SegmentDistance(p, m.position + dir * a, m.position + dir * b) < Near)
                    {
                        return true;
                    }
                }
            }
        }

        foreach (var d in dispensers)
        {
            if (!d.isActiveAndEnabled)
            {
                continue;
            }

            float speed = d.ArrowSpeedPerSecond;
            for (int i = 0; i < d.Arrows.Count; i++)
            {
                if (d.IsShown(i) && ArrowPasses(p, d.Arrows[i].transform.position, d.TargetPosition, speed, from, to))
                {
                    return true;
                }
            }

            float grow = d.shootingSpeed > 0f ? 1f / d.shootingSpeed : 0f;
            float next = d.SecondsToNextArrow + grow;
            if (next < to && ArrowPasses(p, d.Muzzle, d.TargetPosition, speed, MathF.Max(from - next, 0f), to - next))
            {
                return true;
            }
        }

        return false;
    }

    private static bool ArrowPasses(Vector3 p, Vector3 at, Vector3 target, float speed, float from, float to)
    {
        var dir = Normalize(target - at);

        // An arrow is long: its tip leads and its tail follows by its length.
        return SegmentDistance(p, at + dir * (speed * from - 0.7f), at + dir * (speed * to + 0.7f)) < 0.9f;
    }

    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float u = len > 1e-8f ? Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * u);
    }

    private static bool IsUpdraft(AccelerationZone zone)
    {
        var push = zone.direction != null ? zone.direction : zone.transform;
        return push.up.Y > 0.7f;
    }

    private static bool Inside(Transform t, Vector3 centre, Vector3 half, Vector3 p)
    {
        var local = t.InverseTransformPoint(p) - centre;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    private sealed class Fan(FanOnTubeZone zone, BoxCollider wind)
    {
        public readonly FanOnTubeZone Zone = zone;
        public readonly BoxCollider Wind = wind;
        public bool WasOpen = true;
        public float ClosedAt = float.NaN;

        /// <summary>Open at a time; before a closing has been seen the rhythm is unknown, so it counts as blowing.</summary>
        public bool OpenAt(float time)
        {
            if (float.IsNaN(ClosedAt))
            {
                return true;
            }

            float cycle = Zone.openTime + Zone.closeTime;
            float since = (time - ClosedAt) % cycle;
            return since >= Zone.closeTime - 0.15f || since < 0f;
        }
    }

    private sealed record Hammer(HingeJointAnimator Animator, Vector3 Pivot, Vector3 Axis);

    /// <summary>An animated body with its box; its pose in a moment follows its steps, in straight lines between them.</summary>
    private sealed class Mover
    {
        public readonly AutoAnimation Anim;
        private readonly BoxCollider box;
        private readonly float[] times;
        private readonly Vector3[] moves;
        private readonly Vector3[] turns;
        private readonly Vector3 startLocal;
        private readonly Quaternion startTurn;

        public Mover(AutoAnimation anim, BoxCollider box)
        {
            Anim = anim;
            this.box = box;
            int n = anim.motions.Count;
            times = new float[n + 1];
            moves = new Vector3[n + 1];
            turns = new Vector3[n + 1];
            for (int i = 0; i < n; i++)
            {
                times[i + 1] = times[i] + anim.motions[i].duration;
                moves[i + 1] = moves[i] + anim.motions[i].position;
                turns[i + 1] = turns[i] + anim.motions[i].rotation;
            }

            var pivot = Pivot;
            float now = Clock(anim.time);
            startLocal = Vector3.Transform(anim.transform.position - pivot.position, Inverse(pivot.rotation)) - Offset(moves, now);
            startTurn = Inverse(pivot.rotation) * anim.transform.rotation * Inverse(Euler(Offset(turns, now)));
        }

        public float Cycle => Anim.loop == LoopState.PingPong ? 2f * Length : Length;

        private float Length => times[^1];

        private Transform Pivot => Anim.parent != null ? Anim.parent.transform : Anim.transform.parent ?? Anim.transform;

        public Vector3 Centre(float time) => Pose(time, out var r) + Vector3.Transform(box.center * Anim.transform.lossyScale, r);

        /// <summary>True when the ball at <paramref name="p"/> would touch the box at that time.</summary>
        public bool Hits(Vector3 p, float time)
        {
            var local = Local(p, time);
            var half = box.size * 0.5f + new Vector3(BallMargin);
            return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z
                && !OnTop(local);
        }

        /// <summary>True when <paramref name="p"/> (a ball's centre) stands on the box's top, well inside its edges.</summary>
        public bool Carries(Vector3 p, float time) => OnTop(Local(p, time));

        private bool OnTop(Vector3 local)
        {
            var half = box.size * 0.5f;
            return local.Y > half.Y - 0.1f && local.Y < half.Y + 1.5f && MathF.Abs(local.X) < half.X - 0.3f && MathF.Abs(local.Z) < half.Z - 0.3f;
        }

        private Vector3 Local(Vector3 p, float time)
        {
            var at = Pose(time, out var r);
            return Vector3.Transform(p - at, Inverse(r)) / Anim.transform.lossyScale - box.center;
        }

        private Vector3 Pose(float time, out Quaternion rotation)
        {
            var pivot = Pivot;
            float t = Clock(time);
            rotation = pivot.rotation * startTurn * Euler(Offset(turns, t));
            return pivot.position + Vector3.Transform(startLocal + Offset(moves, t), pivot.rotation);
        }

        private float Clock(float time)
        {
            float length = Length;
            return Anim.loop switch
            {
                LoopState.Loop => Mod(time, length),
                LoopState.PingPong => length - MathF.Abs(Mod(time, 2f * length) - length),
                _ => Math.Clamp(time, 0f, length),
            };
        }

        private static float Mod(float a, float b) => ((a % b) + b) % b;

        private Vector3 Offset(Vector3[] keys, float t)
        {
            for (int i = 1; i < times.Length; i++)
            {
                if (t <= times[i])
                {
                    float u = (t - times[i - 1]) / (times[i] - times[i - 1]);
                    return Vector3.Lerp(keys[i - 1], keys[i], Math.Clamp(u, 0f, 1f));
                }
            }

            return keys[^1];
        }
    }
}
