/*
 * Drives a motorised hinge between two angle limits and checks the order of its swings and pauses.
 * Hammer builds the swinging body with gravity off, so its weight does not help or hinder the
 * motor. Both tests step frames of 0.02 s and watch the hinge's angle together with the animator's
 * waiting flag.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Testing;

namespace Rollway.Game.Tests.track;

public class HingeJointAnimatorTests
{
    private static HingeJointAnimator Hammer(float min, float max, bool waitFirst = true)
    {
        var go = new GameObject("Hammer", false);
        go.transform.position = new Vector3(0, 3, 0);
        // The box sits 2 below the object's origin, so it swings like a hammer head.
        go.AddComponent<BoxCollider>().center = new Vector3(0, -2, 0);
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        var hinge = go.AddComponent<HingeJoint>();
        hinge.axis = Vector3.UnitX;
        var anim = go.AddComponent<HingeJointAnimator>();
        anim.hinge = hinge;
        anim.limitsMin = min;
        anim.limitsMax = max;
        anim.motorForce = 500;
        anim.waitForSecondsFirst = waitFirst;
        go.SetActive(true);
        return anim;
    }

    [Fact]
    public void A_hinge_that_starts_at_its_maximum_swings_to_its_minimum_first_without_pausing()
    {
        using var t = new TestEngine(frameTime: 0.02f);
        // The start angle 0 equals the maximum. waitForSecondsFirst is on, yet no pause is
        // expected before the first swing.
        var anim = Hammer(-60, 0);
        var hinge = anim.hinge!;
        float lowest = 0f;
        bool pausedBeforeLow = false;
        // Ends at the first pause after the hinge has passed -55, or after 400 frames (8 s) if
        // that does not come.
        for (int i = 0; i < 400 && !(anim.isWaiting && lowest < -55); i++)
        {
            t.Frame();
            lowest = MathF.Min(lowest, hinge.angle);
            pausedBeforeLow |= anim.isWaiting && lowest > -55;
            Assert.True(hinge.angle < 1f, $"it swung up past its start to {hinge.angle:0.0}°");
        }

        Assert.False(pausedBeforeLow, "it paused at the end it started from");
        Assert.True(lowest < -55f, $"it reached only {lowest:0.0}°");
        // While it waits at the minimum the direction already points to the next swing, up towards
        // the maximum.
        Assert.Equal(1, anim.direction);
    }

    [Fact]
    public void It_swings_between_both_limits_again_and_again_pausing_at_each_end()
    {
        using var t = new TestEngine(frameTime: 0.02f);
        var anim = Hammer(-45, 45);
        var ends = new List<int>();
        bool was = false;
        for (int i = 0; i < 1500; i++)
        {
            t.Frame();
            // Counts a pause on the frame it begins; without the previous state, one long wait
            // would be added many times.
            if (anim.isWaiting && !was)
            {
                ends.Add(MathF.Sign(anim.hinge!.angle) > 0 ? 1 : -1);
            }

            was = anim.isWaiting;
        }

        Assert.True(ends.Count >= 4, $"only {ends.Count} pauses");
        // Starting midway at 0, the hinge goes to its maximum first.
        Assert.Equal(1, ends[0]);
        for (int i = 1; i < ends.Count; i++)
        {
            Assert.Equal(-ends[i - 1], ends[i]);
        }
    }
}
