/*
 * Drives ParticleSystem through a TestEngine and checks what it emits, moves, expires and loads
 * from content. Emitter creates a system with a fixed seed and long lives, a test adjusts its
 * modules, and stepping frames advances it before particleCount or particles is read. Expected
 * counts follow from frames divided by 60, with frame numbers usually chosen a little to either
 * side of an event. The static Run helper uses an engine of its own, so that whole simulations can
 * be repeated and compared.
 */
using System.Numerics;
using System.Text;
using Rollway.Engine.Content;
using Rollway.Engine.Rendering;
using Rollway.Engine.UI;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Rendering;

/// <summary>Particle emitters run frame by frame at 60 Hz: births over time, distance and bursts, lives, and control.</summary>
public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with a
    /// fresh engine and disposes it at the end.
    /// </summary>
    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    // A stream of long-lived particles, so counts are births.
    private static ParticleSystem Emitter(float rate = 0f, float lifetime = 100f, int seed = 7)
    {
        // The system starts playing without a Play call. With the default rate of 0, births come
        // from what the test adds: bursts, distance or Emit.
        var ps = new GameObject("Fx").AddComponent<ParticleSystem>();
        ps.main.startLifetime = lifetime;
        ps.main.maxParticles = 1000;
        ps.main.randomSeed = seed;
        ps.emission.rateOverTime = rate;
        return ps;
    }

    [Theory]
    [InlineData(30f, 1f, 60, 30)]
    [InlineData(30f, 0.5f, 60, 15)]
    [InlineData(12f, 1f, 150, 30)]
    [InlineData(0f, 1f, 60, 0)]
    public void A_rate_over_time_emits_that_many_per_second(float rate, float multiplier, int frames, int expected)
    {
        // The expected count is rate × multiplier × frames / 60, for example 12 × 1 × 150 / 60 =
        // 30.
        var ps = Emitter(rate);
        ps.emission.rateOverTimeMultiplier = multiplier;
        test.Frames(frames);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void A_system_moved_ten_units_at_two_per_unit_emits_twenty_spread_along_its_path()
    {
        var ps = Emitter();
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.main.startSpeed = 0f;
        ps.shape.shapeType = ParticleShapeType.Point;
        ps.emission.rateOverDistance = 2f;
        // One frame at the origin lets the system start there before it moves. The 50 steps of 0.2
        // then cover 10 units, which at 2 per unit makes 20 births.
        test.Frame();
        for (int i = 1; i <= 50; i++)
        {
            ps.transform.position = new Vector3(0.2f * i, 0f, 0f);
            test.Frame();
        }

        Assert.Equal(20, ps.particleCount);
        // World space, zero speed and a point shape leave a particle where it was born, so its x
        // records the birth place. Sorting removes any dependence on storage order, and the births
        // should lie at 0.5, 1.0 and so on up to 10.
        var xs = ps.particles.ToArray().Select(p => p.position.X).Order().ToArray();
        for (int i = 0; i < xs.Length; i++)
        {
            Assert.Equal(0.5f * (i + 1), xs[i], 0.01f);
        }

        // Standing still emits nothing more.
        test.Frames(30);
        Assert.Equal(20, ps.particleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_system_that_does_not_loop_stops_after_one()
    {
        var ps = Emitter();
        ps.main.duration = 1f;
        // The later burst is listed first, so the result must not depend on the order of the
        // array. The burst at 0 gives 2, the one at 0.5 s brings 7, and by 1.6 s the second cycle
        // has fired both again at 1.0 and 1.5 s, making 14.
        ps.emission.bursts = [new ParticleBurst(0.5f, 5), new ParticleBurst(0f, 2)];
        test.Frames(24); // 0.4 s
        Assert.Equal(2, ps.particleCount);
        test.Frames(12); // 0.6 s
        Assert.Equal(7, ps.particleCount);
        test.Frames(60); // 1.6 s
        Assert.Equal(14, ps.particleCount);

        var once = Emitter();
        once.main.duration = 1f;
        once.main.loop = false;
        once.emission.bursts = [new ParticleBurst(0.5f, 5)];
        // 2.5 s would span three cycles if the system looped. It has stopped playing but still
        // counts as alive, because its five particles live for 100 s.
        test.Frames(150);
        Assert.Equal(5, once.particleCount);
        Assert.False(once.isPlaying);
        Assert.True(once.IsAlive());

        // Played again, it runs another cycle.
        once.Play();
        // 40 frames are about 0.67 s, enough to pass the burst at 0.5 s of the new cycle. The
        // first five particles are still there, hence 10.
        test.Frames(40);
        Assert.Equal(10, once.particleCount);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_Emit_works_without_playing()
    {
        var ps = Emitter(lifetime: 0.5f);
        // Stopping first shows that Emit does not depend on the playing state, and that particles
        // already born still age and die.
        ps.Stop();
        ps.Emit(10);
        Assert.Equal(10, ps.particleCount);
        test.Frames(27); // 0.45 s
        Assert.Equal(10, ps.particleCount);
        test.Frames(6); // 0.55 s
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Stop_ends_births_and_lets_the_living_finish_Clear_removes_them_at_once()
    {
        var ps = Emitter(rate: 20f, lifetime: 1f);
        test.Frames(60);
        Assert.True(ps.isPlaying);
        int alive = ps.particleCount;
        // At 20 per second with lives of 1 s the stream levels off near 20. The range allows for
        // births and deaths falling on the frame of the check.
        Assert.InRange(alive, 18, 21);

        ps.Stop();
        Assert.False(ps.isPlaying);
        test.Frames(30);
        Assert.InRange(ps.particleCount, 1, alive - 5);
        // That makes 61 frames since Stop, just over the lifetime of 1 s, so even the youngest
        // particle has expired.
        test.Frames(31);
        Assert.Equal(0, ps.particleCount);

        var cleared = Emitter(rate: 20f);
        test.Frames(30);
        cleared.Clear();
        Assert.Equal(0, cleared.particleCount);
        Assert.True(cleared.isPlaying);
        test.Frames(30);
        // Half a second at 20 per second gives 10 new births, so Clear emptied the pool without
        // interrupting the stream.
        Assert.Equal(10, cleared.particleCount);
    }

    [Fact]
    public void A_rate_multiplier_of_zero_holds_the_stream_and_restoring_it_resumes()
    {
        var ps = Emitter(rate: 30f);
        test.Frames(60);
        float saved = ps.emission.rateOverTimeMultiplier;
        ps.emission.rateOverTimeMultiplier = 0f;
        test.Frames(60);
        Assert.Equal(30, ps.particleCount);
        Assert.True(ps.isPlaying);

        ps.emission.rateOverTimeMultiplier = saved;
        test.Frames(60);
        // 30 from before the pause and 30 after it. A total near 90 would mean that births had
        // piled up while the multiplier was zero.
        Assert.Equal(60, ps.particleCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_births_ages_and_motion()
    {
        var ps = Emitter(rate: 30f, lifetime: 1f);
        ps.main.gravityModifier = 1f;
        test.Frames(30);
        // ToArray takes a snapshot, which the later frames cannot change.
        var before = ps.particles.ToArray();
        test.Time.timeScale = 0f;
        test.Frames(120);
        Assert.Equal(before, ps.particles.ToArray());
        test.Time.timeScale = 1f;
        test.Frame();
        Assert.NotEqual(before, ps.particles.ToArray());
    }

    private static Particle[] Run(int seed)
    {
        // The engine has to exist before Emitter creates its GameObject, so that t.Frame steps
        // this system and not one in the class's own engine.
        using var t = new TestEngine();
        var ps = Emitter(rate: 40f, lifetime: 0.7f, seed: seed);
        // The speed and size ranges, the sphere shape and the burst make the result depend on
        // random draws, so a different seed shows up. The 90 frames last 1.5 s, over two lifetimes
        // of 0.7 s, so expiry is covered as well.
        ps.main.startSpeed = new ParticleRange(1f, 4f);
        ps.main.startSize = new ParticleRange(0.1f, 0.5f);
        ps.main.gravityModifier = 0.5f;
        ps.shape.shapeType = ParticleShapeType.Sphere;
        ps.emission.bursts = [new ParticleBurst(0.2f, 25)];
        for (int i = 0; i < 90; i++)
        {
            ps.transform.position = new Vector3(0f, 0f, i * 0.1f);
            t.Frame();
        }

        return ps.particles.ToArray();
    }

    [Fact]
    public void Two_runs_with_the_same_seed_match_and_another_seed_differs()
    {
        var a = Run(42);
        Assert.NotEmpty(a);
        Assert.Equal(a, Run(42));
        Assert.NotEqual(a, Run(43));
    }

    [Fact]
    public void Steady_emission_and_expiry_allocate_nothing_per_frame()
    {
        var ps = Emitter(rate: 120f, lifetime: 0.3f);
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.emission.rateOverDistance = 5f;
        ps.emission.bursts = [new ParticleBurst(0.1f, 10)];
        ps.main.duration = 0.5f;
        ps.sizeOverLifetime = KeyframeCurve.Linear(0f, 1f, 1f, 0f);
        ps.colorOverLifetime = ParticleGradient.FadeInOut(Vector4.One);
        int frame = 0;
        void Move(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The frame counter is captured and keeps counting between calls, so the measured
                // stretch continues the path without a jump.
                ps.transform.position = new Vector3(MathF.Sin(frame++ * 0.1f) * 3f, 0f, 0f);
                test.Frame();
            }
        }

        // A warm-up of 1 s covers two cycles of 0.5 s and more than three lifetimes, so first-time
        // allocations happen before the measurement. The count check guards against measuring an
        // almost empty system.
        Move(60);
        Assert.True(ps.particleCount > 20);
        Assert.Equal(0, SteadyAllocation.Bytes(() => Move(60)));
    }

    [Fact]
    public void Gravity_pulls_world_particles_while_local_ones_travel_with_the_emitter()
    {
        var world = Emitter();
        world.main.simulationSpace = ParticleSimulationSpace.World;
        world.main.startSpeed = 0f;
        world.main.gravityModifier = 1f;
        world.shape.shapeType = ParticleShapeType.Point;
        world.Emit(1);
        var local = Emitter();
        local.main.startSpeed = 0f;
        local.shape.shapeType = ParticleShapeType.Point;
        local.Emit(1);

        test.Frames(30);
        world.transform.position = new Vector3(5f, 0f, 0f);
        // After 30 frames, or 0.5 s, the velocity is gravity × 0.5. The emitter has moved to x = 5
        // by now, yet the particle's stored position is in world coordinates and stays at x = 0.
        Assert.Equal(test.Engine.Physics.gravity.Y * 0.5f, world.particles[0].velocity.Y, 0.01f);
        Assert.Equal(0f, world.particles[0].position.X);
        Assert.Equal(Vector3.Zero, local.particles[0].position);
    }

    /// <summary>
    /// The text is used in the failure message alone; the conditions themselves are in the switch
    /// of the test below.
    /// </summary>
    public static TheoryData<ParticleShapeType, string> Shapes => new()
    {
        { ParticleShapeType.Point, "at the centre, along forward" },
        { ParticleShapeType.Sphere, "inside the radius, outward" },
        { ParticleShapeType.Cone, "on the base disc, within the angle" },
        { ParticleShapeType.Box, "inside the box, along forward" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_births_particles_where_it_says(ParticleShapeType type, string where)
    {
        var ps = Emitter();
        ps.main.startSpeed = 1f;
        ps.shape.shapeType = type;
        ps.shape.radius = 0.5f;
        ps.shape.angle = 20f;
        ps.shape.boxSize = new Vector3(1f, 2f, 3f);
        // No frame runs after Emit, so the positions and velocities read below are those at birth.
        ps.Emit(200);
        float cos20 = MathF.Cos(20f * MathF.PI / 180f);
        foreach (var p in ps.particles)
        {
            var dir = Vector3.Normalize(p.velocity);
            // A direction within 20 degrees of forward has a z of at least cos 20°, about 0.94.
            // The box is tested against half its size on each axis, and a sphere particle almost
            // at the centre skips the direction test because its position gives no usable
            // direction.
            bool ok = type switch
            {
                ParticleShapeType.Point => p.position == Vector3.Zero && dir == Vector3.UnitZ,
                ParticleShapeType.Sphere => p.position.Length() <= 0.5001f && (p.position.Length() < 1e-4f || Vector3.Dot(dir, Vector3.Normalize(p.position)) > 0.999f),
                ParticleShapeType.Cone => p.position.Z == 0f && new Vector2(p.position.X, p.position.Y).Length() <= 0.5001f && dir.Z >= cos20 - 1e-4f,
                _ => MathF.Abs(p.position.X) <= 0.5f && MathF.Abs(p.position.Y) <= 1f && MathF.Abs(p.position.Z) <= 1.5f && dir == Vector3.UnitZ,
            };
            Assert.True(ok, $"{type} should birth {where}: got {p.position}, heading {dir}");
        }
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_life()
    {
        var ps = Emitter(lifetime: 1f);
        ps.main.startSize = 2f;
        // Setting both start colours to the same value fixes the birth colour, whichever of the
        // two is used.
        ps.main.startColor = ps.main.startColor2 = new Vector4(1f, 0.5f, 0f, 1f);
        ps.sizeOverLifetime = KeyframeCurve.Linear(0f, 1f, 1f, 0f);
        ps.colorOverLifetime = new ParticleGradient((0f, Vector4.One), (1f, new Vector4(1f, 1f, 1f, 0f)));
        ps.Emit(1);
        test.Frames(30);
        var p = ps.particles[0];
        // Half of the 1 s life has passed: size is 2 × 0.5 = 1 and alpha is 1 × 0.5. Green stays
        // at 0.5 because the gradient changes alpha alone, which shows that the curves multiply
        // the start values.
        Assert.Equal(1f, p.size, 0.02f);
        Assert.Equal(new Vector4(1f, 0.5f, 0f, 0.5f).W, p.color.W, 0.02f);
        Assert.Equal(0.5f, p.color.Y, 0.001f);
    }

    [Fact]
    public void A_full_pool_drops_births_and_a_copy_has_its_own_pool_and_modules()
    {
        var ps = Emitter(rate: 600f);
        ps.main.maxParticles = 25;
        test.Frames(30);
        // 600 per second for half a second would be 300 births, but the pool holds 25.
        Assert.Equal(25, ps.particleCount);

        var copy = SceneObject.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.particleCount);
        // Silencing the copy proves that the modules are not shared, and also keeps it empty for
        // the later check while the source refills at 600 per second.
        copy.emission.rateOverTimeMultiplier = 0f;
        Assert.Equal(1f, ps.emission.rateOverTimeMultiplier);
        ps.Clear();
        test.Frames(3);
        Assert.True(ps.particleCount > 0);
        Assert.Equal(0, copy.particleCount);
        Assert.Contains(copy, test.Engine.Graphics.ParticleSystems);

        SceneObject.Destroy(copy.gameObject);
        // The list is checked after a further frame, which leaves room for destruction to take
        // effect during that frame.
        test.Frame();
        Assert.DoesNotContain(copy, test.Engine.Graphics.ParticleSystems);
    }

    [Fact]
    public void Content_sets_modules_ranges_and_gradients_and_names_a_bad_value()
    {
        const string Good = """
            { "root": { "name": "Fan", "components": [ { "type": "ParticleSystem", "fields": {
                "main": { "startSpeed": [1, 3], "startSize": 0.25, "maxParticles": 50, "simulationSpace": "World" },
                "emission": { "rateOverTime": 12, "bursts": [ { "time": 0.5, "count": 4 } ] },
                "shape": { "shapeType": "Cone", "angle": 10 },
                "colorOverLifetime": [[0, 1, 1, 1, 0], [0.3, 1, 1, 1, 1], [1, 1, 1, 1, 0]],
                "sizeOverLifetime": [[0, 1], [1, 2]],
                "blendMode": "Additive" } } ] } }
            """;
        var ps = ContentBuilder.Build(test.Engine, ContentReader.Parse("Pieces/Fx_Test", Encoding.UTF8.GetBytes(Good))).GetComponent<ParticleSystem>()!;
        // An array of two numbers becomes a range, and a single number such as 0.25 becomes a
        // range of one value. The multiplier checked below is not in the JSON, so it must keep its
        // default of 1 when other emission fields are set.
        Assert.Equal(new ParticleRange(1f, 3f), ps.main.startSpeed);
        Assert.Equal(new ParticleRange(0.25f), ps.main.startSize);
        Assert.Equal(ParticleSimulationSpace.World, ps.main.simulationSpace);
        Assert.Equal([new ParticleBurst(0.5f, 4)], ps.emission.bursts);
        Assert.Equal(1f, ps.emission.rateOverTimeMultiplier);
        Assert.Equal(1f, ps.colorOverLifetime!.Evaluate(0.3f).W);
        Assert.Equal(ParticleBlendMode.Additive, ps.blendMode);

        foreach (var (fields, expected) in new[]
        {
            ("""{ "main": { "startSpeed": [3, 1] } }""", "fields.main.startSpeed: the range [3, 1] has its minimum above its maximum."),
            ("""{ "main": { "startSize": "big" } }""", "fields.main.startSize must be a number or [min, max], not \"big\"."),
            ("""{ "main": { "maxParticles": 0 } }""", "fields.main.maxParticles must be from 1 to 10000, not 0."),
            ("""{ "colorOverLifetime": [[2, 1, 1, 1, 1]] }""", "fields.colorOverLifetime: the key [2, 1, 1, 1, 1] must be [time, r, g, b, a] with the time from 0 to 1."),
        })
        {
            // With two dollar signs, single braces are literal JSON and only the doubled ones
            // insert a value.
            var json = $$"""{ "root": { "name": "Fx", "components": [ { "type": "ParticleSystem", "fields": {{fields}} } ] } }""";
            var error = Assert.Throws<ContentException>(() => ContentBuilder.Build(test.Engine, ContentReader.Parse("Pieces/Fx_Bad", Encoding.UTF8.GetBytes(json))));
            // The message must lead from the document name through the component index to the
            // field, so that a content author can find the bad value.
            Assert.Contains("Pieces/Fx_Bad: root.components[0]." + expected, error.Message);
        }
    }
}
