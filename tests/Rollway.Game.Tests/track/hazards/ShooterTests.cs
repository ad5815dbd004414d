/*
 * Builds guns and spark throwers from bare objects, without a level, and checks their firing
 * order, bullet reuse and behaviour when switched off and on. BulletTemplate makes what is fired,
 * and Shooter wires a pool, a template and a row of muzzles to the component under test. Each shot
 * adds its muzzle's index to a list the test holds, so both order and count can be read from it.
 * Bullets live as children of the pool's object, which is where the tests look for them. Some
 * tests ask for an inactive shooter so they can change it before it wakes.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Testing;

namespace Rollway.Game.Tests.track.hazards;

/// <summary>Guns and spark throwers built in code: which muzzle fires when, and what switching them off and on does.</summary>
public class ShooterTests
{
    private const float Interval = 0.5f;

    /// <summary>A bullet template: a root at the muzzle and a falling body under it.</summary>
    private static GameObject BulletTemplate(string name = "Bullet")
    {
        // The Bullet sits on the root and the physics on the child, so in flight the body moves
        // away from its root. A bullet taken back must therefore have the child's local position
        // reset, which the switching-off test checks.
        var root = new GameObject(name);
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        body.AddComponent<SphereCollider>().radius = 0.2f;
        body.AddComponent<Rigidbody>();
        var gravity = body.AddComponent<CustomGravityRigidbody>();
        var bullet = root.AddComponent<Bullet>();
        bullet.customGravityRigidbody = gravity;
        bullet.scaleFirst = new Vector3(0.5f, 0.5f, 0.5f);
        return root;
    }

    /// <summary>
    /// Returns a shooter whose pool is on its own object and whose muzzles stand 2 apart at height
    /// 1. Pass active as false when anything must still be changed before it wakes, and switch it
    /// on in the test.
    /// </summary>
    private static T Shooter<T>(string name, GameObject template, int muzzles, List<int> shots, bool active = true)
        where T : Shooter, new()
    {
        var go = new GameObject(name);
        // The object is inactive while it is put together, so the shooter doesn't wake before its
        // pool, template and muzzles are set.
        go.SetActive(false);
        var pool = go.AddComponent<PoolManager>();
        var shooter = go.AddComponent<T>();
        shooter.poolManager = pool;
        shooter.bulletTemplate = template;
        shooter.bulletFireTime = Interval;
        shooter.useFixedVelocity = true;
        shooter.fixedVelocity = 4f;
        for (int i = 0; i < muzzles; i++)
        {
            var m = new GameObject("Muzzle_" + i);
            m.transform.SetParent(go.transform, false);
            m.transform.localPosition = new Vector3(i * 2, 1, 0);
            shooter.bulletRoots.Add(m.transform);
        }

        // Subscribed before activation, since a shooter can fire as soon as it is switched on and
        // that shot would be missing from the list.
        shooter.Fired += m => shots.Add(shooter.bulletRoots.IndexOf(m));
        go.SetActive(active);
        return shooter;
    }

    /// <summary>
    /// The muzzles are children of the same object, so the Bullet check keeps them out of the
    /// count.
    /// </summary>
    private static int InUse(PoolManager pool, GameObject template)
        => pool.transform.Children.Count(c => c.gameObject.activeSelf && c.GetComponent<Bullet>() != null);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Three_muzzles_fire_in_turn_from_the_first_frame_or_all_at_once_in_sync(bool sync)
    {
        using var t = new TestEngine();
        var shots = new List<int>();
        var gun = Shooter<Gun>("Gun", BulletTemplate(), 3, shots);
        // Set after the gun is switched on but before its first frame, which is when the first
        // shot falls, so it already applies to that shot.
        gun.syncFire = sync;

        t.Frame();
        Assert.Equal(sync ? [0, 1, 2] : [0], shots);

        // Three more intervals, each ending a little after its shot is due.
        var fired = new List<int[]>();
        for (int i = 0; i < 3; i++)
        {
            int before = shots.Count;
            // The wait ends in the frame that adds a shot. In sync mode the three muzzles fire in
            // that same frame, so the slice taken below holds all of them.
            Assert.True(t.Runner.Until(() => shots.Count > before, Interval + 0.1f), $"no shot in interval {i + 1}");
            fired.Add(shots.Skip(before).ToArray());
        }

        if (sync)
        {
            Assert.All(fired, f => Assert.Equal([0, 1, 2], f));
        }
        else
        {
            // The first frame gave muzzle 0 and the three intervals give 1, 2 and then 0 again,
            // which shows the turn wrapping round.
            Assert.Equal([0, 1, 2, 0], shots);
        }
    }

    [Fact]
    public void A_bullet_leaves_along_its_muzzles_up_axis_at_the_fixed_speed_and_grows_to_full_size()
    {
        using var t = new TestEngine();
        var shots = new List<int>();
        var template = BulletTemplate();
        var gun = Shooter<Gun>("Gun", template, 1, shots, active: false);
        // A quarter turn about x takes the muzzle's up axis from +y to +z, so the expected
        // velocity is about (0, 0, 4). The gun is still inactive, so even its first shot uses this
        // direction.
        gun.bulletRoots[0].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        gun.gameObject.SetActive(true);
        // Long enough for the bullet to finish growing, yet short of the 30 frames that make up
        // the 0.5 s interval, so just one bullet is out and Single can find it.
        t.Frames(25);

        var bullet = gun.transform.Children.Select(c => c.GetComponent<Bullet>()).Single(b => b != null && b.gameObject.activeSelf)!;
        var body = bullet.customGravityRigidbody!;
        var v = body.body!.velocity;
        Assert.True(Vector3.Distance(v, gun.bulletRoots[0].up * 4f) < 0.01f, $"the bullet flies at {v}, its muzzle's up is {gun.bulletRoots[0].up}");
        Assert.Equal(Vector3.One, body.transform.localScale);
        Assert.False(bullet.anim);
    }

    [Fact]
    public void Switching_a_gun_off_takes_every_bullet_back_and_switching_it_on_fires_at_once()
    {
        using var t = new TestEngine();
        var shots = new List<int>();
        var template = BulletTemplate();
        var gun = Shooter<Gun>("Gun", template, 2, shots);
        var pool = gun.poolManager!;
        Assert.True(t.Runner.Until(() => shots.Count == 3, 2f));
        Assert.Equal(3, InUse(pool, template));

        // No frame is run before the check, so the bullets must be taken back within the
        // switching-off call itself.
        gun.gameObject.SetActive(false);
        Assert.Equal(0, InUse(pool, template));
        Assert.All(gun.transform.Children.Select(c => c.GetComponent<Bullet>()).Where(b => b != null), b =>
            Assert.Equal(Vector3.Zero, b!.customGravityRigidbody!.transform.localPosition));

        // A second is two firing intervals, so a timer still running while the gun is off would
        // show up as extra shots.
        t.Frames(60);
        Assert.Equal(3, shots.Count);

        gun.gameObject.SetActive(true);
        // The shot is counted without a frame in between: switching on fires within the call, and
        // only one muzzle does so as the gun isn't in sync mode.
        Assert.Equal(4, shots.Count);
        Assert.Equal(1, InUse(pool, template));
        Assert.Equal(2, gun.transform.Children.Count(c => c.GetComponent<Bullet>() != null) - 1); // the pool grew to three, no further
        Assert.True(t.Runner.Until(() => shots.Count == 5, Interval + 0.1f), "the timer did not start again");
    }

    [Fact]
    public void Two_guns_sharing_one_template_and_pool_both_start_and_fire()
    {
        using var t = new TestEngine();
        var template = BulletTemplate();
        var shotsA = new List<int>();
        var shotsB = new List<int>();
        var a = Shooter<Gun>("GunA", template, 1, shotsA, active: false);
        var b = Shooter<Gun>("GunB", template, 1, shotsB, active: false);
        // Both guns are inactive here, so the second already has the first one's pool when it
        // wakes.
        b.poolManager = a.poolManager;
        a.gameObject.SetActive(true);
        b.gameObject.SetActive(true);

        t.Frame();

        Assert.Equal([0], shotsA);
        Assert.Equal([0], shotsB);
    }

    [Fact]
    public void A_bullet_whose_body_is_switched_off_goes_back_to_its_pool_and_is_reused()
    {
        using var t = new TestEngine();
        var shots = new List<int>();
        var template = BulletTemplate();
        var gun = Shooter<Gun>("Gun", template, 1, shots);
        t.Frame();
        var first = gun.transform.Children.Single(c => c.gameObject.activeSelf && c.GetComponent<Bullet>() != null);

        // What a death zone does to a bullet's body.
        first.GetChild(0).gameObject.SetActive(false);
        // The bullet is given frames to notice that its body is off; the root must then be
        // inactive too, which is how a bullet in the pool looks.
        t.Frames(2);
        Assert.False(first.gameObject.activeSelf);

        Assert.True(t.Runner.Until(() => shots.Count == 2, Interval + 0.1f));
        Assert.True(first.gameObject.activeSelf, "the released bullet was not the one fired next");
        // Reuse has to switch the body back on as well as the root, or the next shot would be an
        // invisible one that can't hit anything.
        Assert.True(first.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void A_spark_thrower_fires_each_muzzle_in_turn_and_keeps_its_sparks_when_switched_off()
    {
        using var t = new TestEngine();
        var shots = new List<int>();
        var template = BulletTemplate("Spark");
        var spark = Shooter<Spark>("Thrower", template, 2, shots);
        Assert.True(t.Runner.Until(() => shots.Count == 3, 2f));
        Assert.Equal([0, 1, 0], shots);

        spark.gameObject.SetActive(false);
        // activeSelf is an object's own switch and ignores its parent's, so the three sparks still
        // count although their thrower is off. A gun would have taken its bullets back here.
        Assert.Equal(3, spark.transform.Children.Count(c => c.GetComponent<Bullet>() != null && c.gameObject.activeSelf));
        spark.gameObject.SetActive(true);
        // Unlike a gun, a thrower doesn't fire within the call that switches it on; its next shot
        // comes within the following interval.
        Assert.Equal(3, shots.Count);
        Assert.True(t.Runner.Until(() => shots.Count == 4, Interval + 0.1f), "a thrower switched on again stayed silent");
    }
}
