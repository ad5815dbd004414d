/*
 * Checks how CurvePlatform tells fences from road, first on bare objects without a shape and then
 * on the platforms of a built level. The bare case reads IsFence repeatedly and inspects the
 * engine's log, while the level case groups the colliders' materials by what IsFence returns.
 */
using com.qev.BezierCurve_raw;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Physics;
using Rollway.Testing;
using com.qev.game;

namespace Rollway.Game.Tests.track;

public class CurvePlatformTests
{
    [Fact]
    public void A_platform_without_a_shape_reads_as_no_fence_and_is_reported_once_however_often_the_ball_touches_it()
    {
        using var t = new TestEngine();
        var bare = new GameObject("Bare").AddComponent<CurvePlatform>();
        var other = new GameObject("Other").AddComponent<CurvePlatform>();

        // The ball asks on every ground contact, fifty times a second.
        for (int i = 0; i < 200; i++)
        {
            Assert.False(bare.IsFence);
            Assert.False(other.IsFence);
        }

        // The exact list shows that the report is kept per platform: a flag shared by all would
        // lose the line for 'Other'.
        Assert.Equal(["Curve platform 'Bare' has no platform shape.", "Curve platform 'Other' has no platform shape."], t.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void In_a_built_level_fences_and_road_have_their_own_surfaces_and_a_rail_is_the_slicker()
    {
        using var t = new TestEngine(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        var game = GameSceneBuilder.Build(t.Engine, [2], levelLoadAsync: false);
        Assert.True(t.Runner.Until(() => game.gameState == GameState.Create && !game.IsBuildingLevel, 5f));

        var platforms = game.level!.GetComponentsInChildren<CurvePlatform>();
        var fences = platforms.Where(p => p.IsFence).Select(p => p.GetComponent<MeshCollider>()!.sharedMaterial).Distinct().ToList();
        var roads = platforms.Where(p => !p.IsFence).Select(p => p.GetComponent<MeshCollider>()!.sharedMaterial).Distinct().ToList();
        // Single fails on none as well as on two, so the level must contain both kinds, and each
        // kind must share one material instance.
        var fence = Assert.Single(fences);
        var road = Assert.Single(roads);
        Assert.NotNull(fence);
        Assert.NotNull(road);
        Assert.NotSame(fence, road);
        Assert.True(fence!.dynamicFriction < road!.dynamicFriction);
    }
}
