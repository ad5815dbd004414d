using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Rendering;

/// <summary>
/// A pooled particle emitter, simulated in the frame update with game time (so it freezes at time scale 0) and
/// drawn by the platform as camera-facing quads after the opaque scene. Particles are born per second, per unit the
/// emitter travels and in bursts; <see cref="Stop"/> ends the birth and lets the living finish. The pool is
/// allocated once, when the emitter first comes on, with <see cref="ParticleMainModule.maxParticles"/> places.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public ParticleMainModule main = new();

    public ParticleEmissionModule emission = new();

    public ParticleShapeModule shape = new();

    /// <summary>Size multiplier over each particle's life (time 0 born, 1 gone); none keeps the start size.</summary>
    public KeyframeCurve? sizeOverLifetime;

    /// <summary>Colour multiplier over each particle's life; none keeps the start colour.</summary>
    public ParticleGradient? colorOverLifetime;

    public ParticleBlendMode blendMode = ParticleBlendMode.Alpha;

    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;

    /// <summary>Stretched quads: length as a multiple of the particle's size.</summary>
    public float lengthScale = 2f;

    /// <summary>Stretched quads: extra length per unit of speed.</summary>
    public float velocityScale;

    private ParticleBuffer buffer = new();
    private ParticleRandom random;
    private bool seeded;
    private bool playing;
    private float cycleTime;
    private double timeCredit;
    private double distanceCredit;
    private Vector3 lastPosition;

    /// <summary>Whether the system is emitting (from <see cref="Play"/> until <see cref="Stop"/> or the end of a cycle that does not loop).</summary>
    public bool isPlaying => playing;

    /// <summary>Whether anything is left to show: emitting, or particles still alive.</summary>
    public bool IsAlive() => playing || buffer.Count > 0;

    public int particleCount => buffer.Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>The live particles, in <see cref="ParticleMainModule.simulationSpace"/> (for the renderer).</summary>
    public ReadOnlySpan<Particle> particles => buffer.Items.AsSpan(0, buffer.Count);

    /// <summary>Starts emitting from the start of a cycle; already playing, it carries on.</summary>
    public void Play()
    {
        if (playing)
        {
            return;
        }

        playing = true;
        cycleTime = 0f;
        timeCredit = 0;
        distanceCredit = 0;
        lastPosition = transform.position;
    }

    /// <summary>Stops emitting; particles already alive live out their lifetime.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every live particle at once; whether the system plays is unchanged.</summary>
    public void Clear() => buffer.Count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once from the emitter where it stands, playing or not.</summary>
    public void Emit(int count)
    {
        var t = transform;
        var p = t.position;
        for (int i = 0; i < count; i++)
        {
            Spawn(t, p, 0f);
        }
    }

    protected override void OnEnable()
    {
        // The pool is made when the emitter first comes on (with its level, mostly), not at a birth in the middle of play.
        if (buffer.Items.Length != main.maxParticles)
        {
            buffer.Resize(Math.Max(1, main.maxParticles));
        }

        Engine.Graphics.Add(this);
        lastPosition = transform.position;
        if (main.playOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Engine.Graphics.Remove(this);
        playing = false;
        Clear();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var t = transform;
        Age(t, dt);
        var position = t.position;
        if (playing)
        {
            EmitOverFrame(t, position, dt);
        }

        lastPosition = position;
    }

    private void Age(Transform t, float dt)
    {
        var m = main;
        var gravity = Engine.Physics.gravity * m.gravityModifier;
        if (m.simulationSpace == ParticleSimulationSpace.Local)
        {
            gravity = t.InverseTransformDirection(gravity);
        }

        float keep = m.drag > 0f ? MathF.Max(0f, 1f - m.drag * dt) : 1f;
        var items = buffer.Items;
        int count = buffer.Count;
        for (int i = 0; i < count;)
        {
            ref var p = ref items[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Order does not matter to additive or soft particles; swapping keeps removal constant-time.
                p = items[--count];
                continue;
            }

            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            Shade(ref p);
            i++;
        }

        buffer.Count = count;
    }

    private void Shade(ref Particle p)
    {
        float life = p.age / p.lifetime;
        p.size = sizeOverLifetime == null ? p.startSize : p.startSize * sizeOverLifetime.Evaluate(life);
        p.color = colorOverLifetime == null ? p.startColor : p.startColor * colorOverLifetime.Evaluate(life);
    }

    private void EmitOverFrame(Transform t, Vector3 position, float dt)
    {
        var e = emission;
        if (e.enabled)
        {
            // Births spread over the frame: each is aged by the part of the frame it has lived, and born where the
            // emitter was at that moment, so a stream stays even at any frame rate and behind a moving emitter.
            timeCredit += (double)MathF.Max(0f, e.rateOverTime * e.rateOverTimeMultiplier) * dt;
            int n = Whole(ref timeCredit);
            for (int k = 0; k < n; k++)
            {
                float age = dt * (n - k - 0.5f) / n;
                Spawn(t, Vector3.Lerp(position, lastPosition, age / dt), age);
            }

            float moved = Vector3.Distance(position, lastPosition);
            double rate = MathF.Max(0f, e.rateOverDistance * e.rateOverDistanceMultiplier);
            if (moved > 0f && rate > 0)
            {
                double before = distanceCredit;
                distanceCredit += rate * moved;
                int m = Whole(ref distanceCredit);
                for (int k = 1; k <= m; k++)
                {
                    float along = (float)((k - before) / (rate * moved));
                    Spawn(t, Vector3.Lerp(lastPosition, position, along), dt * (1f - along));
                }
            }
        }

        AdvanceCycle(t, position, dt);
    }

    private void AdvanceCycle(Transform t, Vector3 position, float dt)
    {
        float from = cycleTime;
        float to = from + dt;
        float duration = MathF.Max(main.duration, 0.01f);
        while (true)
        {
            FireBursts(t, position, from, MathF.Min(to, duration));
            if (to < duration)
            {
                cycleTime = to;
                return;
            }

            if (!main.loop)
            {
                cycleTime = duration;
                playing = false;
                return;
            }

            to -= duration;
            from = 0f;
        }
    }

    private void FireBursts(Transform t, Vector3 position, float from, float to)
    {
        if (!emission.enabled)
        {
            return;
        }

        var bursts = emission.bursts;
        for (int i = 0; i < bursts.Length; i++)
        {
            var b = bursts[i];
            if (b.time >= from && b.time < to)
            {
                for (int k = 0; k < b.count; k++)
                {
                    Spawn(t, position, to - b.time);
                }
            }
        }
    }

    // Takes the whole births out of a credit; the small allowance keeps sums like 0.2 x 50 from falling just short.
    private static int Whole(ref double credit)
    {
        int n = (int)Math.Floor(credit + 1e-6);
        credit = Math.Max(0, credit - n);
        return n;
    }

    private void Spawn(Transform t, Vector3 emitterWorld, float age)
    {
        var m = main;
        if (buffer.Items.Length != m.maxParticles)
        {
            buffer.Resize(Math.Max(1, m.maxParticles));
        }

        if (buffer.Count >= buffer.Items.Length)
        {
            return;
        }

        if (!seeded)
        {
            random = new ParticleRandom(m.randomSeed != 0 ? m.randomSeed : Engine.Random.Next(1, int.MaxValue));
            seeded = true;
        }

        ShapePoint(out var localPos, out var localDir);
        float lifetime = MathF.Max(m.startLifetime.Lerp(random.Next()), 0.001f);
        float speed = m.startSpeed.Lerp(random.Next());
        float size = MathF.Max(0f, m.startSize.Lerp(random.Next()));
        var color = Vector4.Lerp(m.startColor, m.startColor2, random.Next());
        if (age >= lifetime)
        {
            return;
        }

        Vector3 pos, vel;
        if (m.simulationSpace == ParticleSimulationSpace.World)
        {
            pos = emitterWorld + t.TransformVector(localPos);
            vel = t.TransformDirection(localDir) * speed;
        }
        else
        {
            pos = localPos;
            vel = localDir * speed;
        }

        ref var p = ref buffer.Items[buffer.Count++];
        p.position = pos + vel * age;
        p.velocity = vel;
        p.age = age;
        p.lifetime = lifetime;
        p.startSize = size;
        p.startColor = color;
        Shade(ref p);
    }

    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        var s = shape;
        switch (s.shapeType)
        {
            case ParticleShapeType.Sphere:
                direction = random.OnUnitSphere();
                position = direction * (s.radius * MathF.Cbrt(random.Next()));
                break;
            case ParticleShapeType.Cone:
            {
                var disc = random.InUnitDisc();
                float spread = MathF.Tan(Math.Clamp(s.angle, 0f, 89.9f) * (MathF.PI / 180f));
                position = new Vector3(disc * s.radius, 0f);
                direction = Vector3.Normalize(new Vector3(disc * spread, 1f));
                break;
            }

            case ParticleShapeType.Box:
                position = (new Vector3(random.Next(), random.Next(), random.Next()) - new Vector3(0.5f)) * s.boxSize;
                direction = Vector3.UnitZ;
                break;
            default:
                position = Vector3.Zero;
                direction = Vector3.UnitZ;
                break;
        }

        if (s.randomDirectionAmount > 0f)
        {
            var mixed = Vector3.Lerp(direction, random.OnUnitSphere(), s.randomDirectionAmount);
            direction = mixed.LengthSquared() > 1e-10f ? Vector3.Normalize(mixed) : Vector3.UnitZ;
        }
    }

    /// <summary>The pool: a copy of the system starts with an empty one of its own.</summary>
    private sealed class ParticleBuffer : IInstanceCopy
    {
        public Particle[] Items = [];
        public int Count;

        public void Resize(int capacity)
        {
            Array.Resize(ref Items, capacity);
            Count = Math.Min(Count, capacity);
        }

        public object CopyForInstance(InstanceCopyContext context) => new ParticleBuffer();
    }
}
