/*
 * Exercises CustomGravityRigidbody through physics steps: how isActive switches a prop between
 * hanging and falling, which knocks wake it, and how it limits its speed, reacts to ice and sounds
 * on waking. Source, Prop, Ball and Drifter assemble small scenes in a TestEngine running at 0.02
 * s a frame. The knock tests add no Source, so no field pull mixes into the velocities they
 * measure. The last test uses ZoneFixture instead, which brings the sound and vibration services.
 */
using System.Numerics;
using com.qev.BezierCurve_raw;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Audio;
using Rollway.Engine.Physics;
using Rollway.Game.Tests.track;
using Rollway.Testing;

namespace Rollway.Game.Tests.ball;

/// <summary>Loose props in the real physics loop: asleep they hang, woken they fall under the field.</summary>
public class CustomGravityRigidbodyTests
{
    private static GravitySource Source(Vector3 direction, float magnitude = 9.81f)
    {
        var s = new GameObject("Gravity").AddComponent<GravitySource>();
        s.gravity = direction;
        s.gravityMagnitude = magnitude;
        return s;
    }

    /// <summary>
    /// The object stays inactive until collider, body and component are attached, so the component
    /// finds them on activation. Activating the object does not wake the prop; isActive is still
    /// false afterwards.
    /// </summary>
    private static CustomGravityRigidbody Prop(Vector3 position, float mass = 1f, string name = "Prop", Vector3? size = null)
    {
        var go = new GameObject(name, false);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size ?? new Vector3(0.5f);
        go.AddComponent<Rigidbody>().mass = mass;
        var prop = go.AddComponent<CustomGravityRigidbody>();
        go.SetActive(true);
        return prop;
    }

    /// <summary>A ball that is not driven by a game controller: it keeps the velocity it is given.</summary>
    private static MovingBall Ball(Vector3 position, Vector3 velocity)
    {
        var go = new GameObject("Ball", false);
        go.transform.position = position;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        go.AddComponent<SphereCollider>().radius = 0.35f;
        var ball = go.AddComponent<MovingBall>();
        go.SetActive(true);
        // Called by hand after activation and before the velocity is handed over, so that setup
        // cannot overwrite it.
        ball.Awaked();
        body.velocity = velocity;
        // The ball holds a velocity besides the body's; both start equal so they do not disagree
        // in the first step.
        ball.velocity = velocity;
        return ball;
    }

    /// <summary>
    /// A plain body without field gravity or ball logic. Its box reaches 0.25 ahead of its
    /// position, which sets the gap to the prop it is sent at.
    /// </summary>
    private static Rigidbody Drifter(Vector3 position, Vector3 velocity)
    {
        var go = new GameObject("Drifter");
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = velocity;
        return body;
    }

    [Fact]
    public void A_sleeping_prop_hangs_in_place_and_once_woken_falls_under_the_field_and_not_the_engine_gravity()
    {
        using var t = new TestEngine(frameTime: 0.02f);
        Source(new Vector3(1, 0, 0), 5f); // sideways, so the engine's own downward gravity would show
        var prop = Prop(new Vector3(0, 10, 0));
        Assert.False(prop.isActive);
        Assert.False(prop.body!.useGravity);

        t.Runner.Seconds(1f);
        Assert.Equal(new Vector3(0, 10, 0), prop.transform.position);

        prop.isActive = true;
        t.Runner.Seconds(1f);
        // A pull of 5 for one second from rest gives 5 m/s. The margin of 0.2 is two steps' worth,
        // at 5 x 0.02 = 0.1 each.
        Assert.InRange(prop.body.velocity.X, 4.8f, 5.2f);
        Assert.InRange(prop.body.velocity.Y, -0.01f, 0.01f);

        // Back to sleep: it stops where it is.
        prop.isActive = false;
        // Lets the change to sleep take effect before the resting position is sampled.
        t.Frames(2);
        var at = prop.transform.position;
        t.Runner.Seconds(0.5f);
        Assert.Equal(at, prop.transform.position);
    }

    [Fact]
    public void Between_two_opposite_sources_of_equal_strength_a_woken_prop_feels_nothing()
    {
        using var t = new TestEngine(frameTime: 0.02f);
        Source(Vector3.UnitY);
        Source(-Vector3.UnitY);
        var prop = Prop(new Vector3(0, 10, 0));
        prop.isActive = true;
        t.Runner.Seconds(1f);
        Assert.True(Vector3.Distance(new Vector3(0, 10, 0), prop.transform.position) < 1e-3f);
    }

    [Theory]
    [InlineData(0f)] // a long fall from rest
    [InlineData(40f)] // thrown down faster than the limit
    public void A_woken_prop_never_goes_faster_than_25_and_keeps_its_direction(float thrown)
    {
        using var t = new TestEngine(frameTime: 0.02f);
        // 150 frames are 3 s, and 20 x 3 would reach 60 m/s unchecked, so even the fall from rest
        // has to meet the limit of 25.
        Source(-Vector3.UnitY, 20f);
        var prop = Prop(Vector3.Zero);
        prop.isActive = true;
        prop.body!.velocity = new Vector3(3, -thrown, 0);
        float fastest = 0f;
        for (int i = 0; i < 150; i++)
        {
            t.Frame();
            fastest = MathF.Max(fastest, prop.body.velocity.Length());
        }

        // The lower bound proves the limit was reached, and the upper one leaves room only for
        // rounding. Speed is sampled after each frame, so the throw at 40 must already be cut back
        // by the first sample.
        Assert.InRange(fastest, 24.9f, 25.0001f);
        var v = prop.body.velocity;
        // A positive X shows that limiting the speed does not drop the sideways part of the
        // motion.
        Assert.True(v.Y < 0 && v.X > 0, "still falling and drifting the way it was");
    }

    [Fact]
    public void A_cube_knocked_by_the_ball_jumps_away_at_twice_the_ball_speed()
    {
        using var t = new TestEngine(frameTime: 0.02f);
        // The cube's near face is at 1.25 and the ball's front at 0.35, so at 6 m/s they meet
        // after about 0.15 s. The large mass keeps the ordinary collision response small, so the
        // cube's speed has to come from the knock rule.
        var cube = Prop(new Vector3(0, 0, 1.5f), mass: 1000f);
        cube.isCube = true;
        int woken = 0;
        cube.activeEvent.AddListener(() => woken++);
        Ball(Vector3.Zero, new Vector3(0, 0, 6));

        Assert.True(t.Runner.Until(() => cube.isActive, 1f));
        t.Frames(2);
        // Twice the ball's 6 m/s is 12.
        Assert.InRange(cube.body!.velocity.Z, 11.8f, 12.3f);
        Assert.Equal(1, woken);
    }

    [Fact]
    public void A_bridge_plank_woken_by_the_ball_lifts_the_ball_by_a_quarter_of_its_speed()
    {
        using var t = new TestEngine(frameTime: 0.02f);
        // As heavy as the cube, so that any real push on the plank would have to come from the
        // component and not from the collision.
        var plank = Prop(new Vector3(0, 0, 1.5f), mass: 1000f, size: new Vector3(3, 0.5f, 0.5f));
        plank.isBridge = true;
        var ball = Ball(Vector3.Zero, new Vector3(0, 0, 6));

        Assert.True(t.Runner.Until(() => plank.isActive, 1f));
        t.Frames(2);
        // A quarter of 6 m/s is 1.5, directed upwards although the ball was moving level.
        Assert.InRange(ball.body.velocity.Y, 1.4f, 1.6f);
        Assert.True(plank.body!.velocity.Length() < 0.1f, "the plank itself gets no push");
    }

    [Theory]
    [InlineData(0.05f, false, false)]
    [InlineData(1f, false, true)]
    [InlineData(1f, true, false)] // a fragment of the burst ball
    public void A_sleeping_prop_wakes_only_when_knocked_harder_than_a_drift(float speed, bool fragment, bool wakes)
    {
        using var t = new TestEngine(frameTime: 0.02f);
        // The prop's near face is at 0.27 and the drifter's front at 0.25, leaving a gap of 0.02.
        // Even at 0.05 m/s that closes in 0.4 s, well within the 1.5 s run.
        var prop = Prop(new Vector3(0, 0, 0.52f));
        var drifter = Drifter(Vector3.Zero, new Vector3(0, 0, speed));
        if (fragment)
        {
            drifter.gameObject.AddComponent<SliceExplodeBallPart>();
        }

        t.Runner.Seconds(1.5f);
        // Staying asleep would also be the result if the bodies never met, so the test first
        // requires that the gap was nearly used up or that speed was lost.
        Assert.True(drifter.position.Z > 0.015f || drifter.velocity.Z < speed, "the bodies touched");
        Assert.Equal(wakes, prop.isActive);
    }

    /// <summary>
    /// The columns are the platform type, whether it stands as a wall, and whether the prop should
    /// turn icy.
    /// </summary>
    public static TheoryData<PlatformType, bool, bool> Surfaces => new()
    {
        { PlatformType.ICE, false, true },
        { PlatformType.NORMAL, false, false },
        { PlatformType.ICE, true, false }, // an icy wall is not something to stand on
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Resting_on_an_ice_platform_swaps_the_prop_to_the_ice_material_and_back(PlatformType type, bool wall, bool ice)
    {
        using var t = new TestEngine(frameTime: 0.02f);
        // The field pulls towards the surface in both layouts. The floor is 0.05 below the prop;
        // the wall is 0.3 away, which takes about 0.25 s at 9.81, so contact falls inside the 0.5
        // s run.
        Source(wall ? Vector3.UnitX : -Vector3.UnitY);
        var own = new PhysicMaterial("Wood");
        var go = new GameObject("Prop", false);
        go.transform.position = new Vector3(0, 0.3f, 0);
        var first = go.AddComponent<BoxCollider>();
        first.size = new Vector3(0.5f);
        first.sharedMaterial = own; // the first collider supplies the prop's own material
        // A second collider without a material shows that the swap covers each box and that the
        // way back gives both the first one's material.
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f);
        go.AddComponent<Rigidbody>();
        var prop = go.AddComponent<CustomGravityRigidbody>();
        go.SetActive(true);
        prop.isActive = true;

        var surface = new GameObject("Surface");
        surface.transform.position = wall ? new Vector3(0.8f, 0.3f, 0) : new Vector3(0, -0.5f, 0);
        surface.AddComponent<BoxCollider>().size = wall ? new Vector3(0.5f, 4, 4) : new Vector3(4, 1, 4);
        surface.AddComponent<CurvePlatform>().platformType = type;

        t.Runner.Seconds(0.5f);
        Assert.Equal(ice, prop.isIce);
        if (ice)
        {
            Assert.All(go.GetComponents<BoxCollider>(), c => Assert.Same(prop.physicMaterialIce, c.sharedMaterial));
        }
        else
        {
            Assert.Same(own, first.sharedMaterial);
        }

        // Checked in the cases without ice as well, so the ice material has to exist even when it
        // is not applied.
        Assert.Equal(0.01f, prop.physicMaterialIce!.dynamicFriction);
        Assert.Equal(PhysicMaterialCombine.Minimum, prop.physicMaterialIce.frictionCombine);

        if (ice)
        {
            // The type changes while the prop is still resting there, so the prop must notice it
            // during lasting contact and not only at a first touch.
            surface.GetComponent<CurvePlatform>()!.platformType = PlatformType.NORMAL;
            t.Runner.Seconds(0.2f);
            Assert.False(prop.isIce);
            Assert.All(go.GetComponents<BoxCollider>(), c => Assert.Same(own, c.sharedMaterial));
        }
    }

    [Theory]
    [InlineData(ExplosionSoundType.Box, 0.15f)]
    [InlineData(ExplosionSoundType.Coin, 0.5f)]
    [InlineData(ExplosionSoundType.None, 0f)]
    public void Waking_near_the_ball_makes_the_prop_sound_and_vibrate_once(ExplosionSoundType type, float scale)
    {
        using var f = new ZoneFixture();
        var box = new AudioClip("box", new float[44100], 44100);
        f.Sound.collide_Box.clip = box;
        f.Sound.score.clip = new AudioClip("score", new float[44100], 44100);
        var prop = f.Crate(ZoneFixture.Outside + new Vector3(0, 3, 0)).gameObject.AddComponent<CustomGravityRigidbody>();
        prop.explosionSoundType = type;
        int events = 0;
        prop.activeEvent.AddListener(() => events++);
        int vibrations = f.Vibrations;

        // Read just before waking, while the prop is where it will sound, so the expected volume
        // is this factor times the type's scale.
        float factor = SoundManager.distanceFactor(prop.gameObject);
        prop.isActive = true;
        // The repeated assignment must do nothing: a second event, sound or vibration would break
        // the counts below.
        prop.isActive = true;
        f.T.Frames(1);

        var played = f.Sound.sfxSource!.Voices.ToList();
        // Type None gives neither sound nor vibration, yet the event still fires and the prop
        // still wakes.
        Assert.Equal(scale > 0 ? 1 : 0, played.Count);
        Assert.Equal(scale > 0 ? 1 : 0, f.Vibrations - vibrations);
        if (scale > 0)
        {
            Assert.Same(type == ExplosionSoundType.Box ? box : f.Sound.score.clip, played[0].Clip);
            Assert.Equal(factor * scale, played[0].VolumeScale, 3);
        }

        Assert.Equal(1, events);
        Assert.True(prop.isActive);
    }
}
