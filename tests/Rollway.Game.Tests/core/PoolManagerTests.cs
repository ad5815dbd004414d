/*
 * Checks how PoolManager lends out copies of a template and takes them back. spawnObject makes a
 * pool when the template has none, while warmPool prepares one with a size, a parent and an
 * optional placement reset. A copy returns through releaseObject; releaseObjects returns the
 * copies in use and goes through a copy's IPoolReleasable component where it has one, the role
 * that Shot plays here.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Testing;

namespace Rollway.Game.Tests.core;

public class PoolManagerTests
{
    private sealed class Shot : Behaviour, IPoolReleasable
    {
        public PoolManager? pool;
        public int resets;

        /// <summary>
        /// Resets the object and then hands it back itself, since the manager leaves the return to
        /// this method. The counter shows whether it was called more than once.
        /// </summary>
        public void ReleaseObject()
        {
            resets++;
            transform.localScale = Vector3.One;
            pool!.releaseObject(gameObject);
        }
    }

    [Fact]
    public void Spawning_without_a_pool_makes_a_pool_of_one_with_no_parent_and_no_reset()
    {
        using var t = new TestEngine();
        var manager = new GameObject("Pool").AddComponent<PoolManager>();
        var template = new GameObject("Bullet");
        // A scale other than 1 shows whether placement was reset; a pool made on demand must keep
        // the template's scale.
        template.transform.localScale = new Vector3(2, 2, 2);

        var copy = manager.spawnObject(template, new Vector3(1, 2, 3), Quaternion.Identity);

        // The template itself is switched off, so that only its copy is live in the scene.
        Assert.False(template.activeSelf);
        Assert.True(copy.activeSelf);
        Assert.Null(copy.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), copy.transform.localScale);

        // With this flag set, the manager logs the use of its pools during the next frame.
        manager.logStatus = true;
        t.Frame();
        Assert.Contains(t.Logs.Messages(LogLevel.Info), m => m.Contains("Bullet") && m.Contains("In Use: 1") && m.Contains("Total: 1"));
    }

    [Fact]
    public void A_warmed_pool_parents_and_resets_its_copies_and_a_second_warm_up_fails()
    {
        using var t = new TestEngine();
        var manager = new GameObject("Pool").AddComponent<PoolManager>();
        var root = new GameObject("Root");
        root.transform.position = new Vector3(0, 10, 0);
        var template = new GameObject("Spark");
        // This offset must vanish from the copies, which resetPlacement puts at the root's own
        // position.
        template.transform.localPosition = new Vector3(5, 5, 5);

        manager.warmPool(template, 3, root.transform, resetPlacement: true);
        Assert.Equal(3, root.transform.childCount);
        Assert.All(root.transform.Children, c =>
        {
            Assert.False(c.gameObject.activeSelf);
            Assert.Equal(Vector3.Zero, c.localPosition);
        });

        // A template can be warmed only once. The second call throws and names the template,
        // although its size and parent differ.
        var error = Assert.Throws<InvalidOperationException>(() => manager.warmPool(template, 1, null, false));
        Assert.Contains("Spark", error.Message);
    }

    [Fact]
    public void Releasing_deactivates_the_copy_and_an_unknown_copy_only_warns()
    {
        using var t = new TestEngine();
        var manager = new GameObject("Pool").AddComponent<PoolManager>();
        var template = new GameObject("Bullet");
        var copy = manager.spawnObject(template);
        manager.releaseObject(copy);
        Assert.False(copy.activeSelf);
        // The pool's single copy is free again, so the same object comes back and no new one is
        // made.
        Assert.Same(copy, manager.spawnObject(template));

        var stranger = new GameObject("Stranger");
        manager.releaseObject(stranger);
        // The object is deactivated even though no pool owns it; the warning is the only other
        // effect.
        Assert.False(stranger.activeSelf);
        Assert.Contains("No pool contains the object: Stranger", t.Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Release_all_resets_each_copy_through_its_own_release_and_returns_plain_copies_directly()
    {
        using var t = new TestEngine();
        var manager = new GameObject("Pool").AddComponent<PoolManager>();
        var shotTemplate = new GameObject("Shot");
        // Set on the template so that its copies carry the reference, without which ReleaseObject
        // would fail.
        shotTemplate.AddComponent<Shot>().pool = manager;
        var plainTemplate = new GameObject("Plain");
        // The second spawn finds the pool's single copy in use, so the pool has to grow.
        var shots = new[] { manager.spawnObject(shotTemplate), manager.spawnObject(shotTemplate) };
        var plain = manager.spawnObject(plainTemplate);

        manager.releaseObjects();

        Assert.All(shots, s => Assert.Equal(1, s.GetComponent<Shot>()!.resets));
        Assert.All(shots.Append(plain), s => Assert.False(s.activeSelf));
        // Giving a copy back twice would log a warning, so an empty log shows that each was
        // returned once.
        Assert.Empty(t.Logs.Messages(LogLevel.Warning));
    }
}
