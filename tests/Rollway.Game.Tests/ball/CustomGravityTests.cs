/*
 * Pins what CustomGravity.GetGravity reports for the GravitySource components in the scene: the
 * summed pull, the unit axis against it, and the average of the source magnitudes. Sources count
 * only while enabled, and destroying one takes it out of CustomGravity.Sources.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Game.Tests.ball;

public class CustomGravityTests
{
    private static GravitySource Source(Vector3 direction, float magnitude)
    {
        var s = new GameObject("Gravity").AddComponent<GravitySource>();
        s.gravity = direction;
        s.gravityMagnitude = magnitude;
        return s;
    }

    [Fact]
    public void The_field_sums_the_sources_and_averages_their_magnitudes()
    {
        using var t = new TestEngine();
        Source(new Vector3(0, -1, 0), 9.81f);
        Source(new Vector3(1, 0, 0), 20f);

        var g = CustomGravity.GetGravity(Vector3.Zero, out var up, out var magnitude);

        Assert.Equal(new Vector3(20, -9.81f, 0), g);
        Assert.Equal(-Vector3.Normalize(g), up);
        // The mean (9.81 + 20) / 2, not the length of the summed vector, which is about 22.3.
        Assert.Equal(14.905f, magnitude, 4);
    }

    [Fact]
    public void Opposite_equal_sources_cancel_and_leave_no_up_axis()
    {
        using var t = new TestEngine();
        Source(Vector3.UnitY, 9.81f);
        Source(-Vector3.UnitY, 9.81f);

        var g = CustomGravity.GetGravity(Vector3.Zero, out var up);

        Assert.Equal(Vector3.Zero, g);
        // Normalizing a zero vector would give NaN, so a cancelled field must report a zero axis
        // instead.
        Assert.Equal(Vector3.Zero, up);
    }

    [Fact]
    public void A_source_pulls_only_while_enabled_and_no_source_gives_a_finite_zero()
    {
        using var t = new TestEngine();
        var s = Source(-Vector3.UnitY, 9.81f);
        s.enabled = false;

        CustomGravity.GetGravity(Vector3.Zero, out var up, out var magnitude);
        Assert.Equal(Vector3.Zero, up);
        Assert.Equal(0f, magnitude);

        s.enabled = true;
        // The distant query point shows that the pull does not depend on position.
        Assert.Equal(new Vector3(0, -9.81f, 0), CustomGravity.GetGravity(new Vector3(100, 5, -3)));
        SceneObject.DestroyImmediate(s.gameObject);
        Assert.Empty(CustomGravity.Sources);
    }
}
