/*
 * Checks how render settings turn fog distances, quality choices and frame-rate targets into the
 * values used for drawing. Each test builds its own TestEngine, writes properties on its Graphics
 * object and reads the result straight back, so no frame has to run. Disposing the engine ends the
 * test's hold on it.
 */
using System.Numerics;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Rendering;

public sealed class RenderSettingsTests
{
    /// <summary>
    /// The factor is (end - distance) / (end - start), held to 0..1: at 187.5 it is 212.5 / 425 =
    /// 0.5, and at 5000 the negative result becomes 0.
    /// </summary>
    [Theory]
    // start, end, distance, expected factor (1 = no fog)
    [InlineData(-25f, 400f, -25f, 1f)]
    [InlineData(-25f, 400f, 0f, 400f / 425f)]
    [InlineData(-25f, 400f, 187.5f, 0.5f)]
    [InlineData(-25f, 400f, 400f, 0f)]
    [InlineData(-25f, 400f, 5000f, 0f)]
    [InlineData(10f, 20f, 5f, 1f)]
    [InlineData(20f, 20f, 50f, 1f)]   // an empty range: no fog rather than a division by zero
    [InlineData(30f, 20f, 50f, 1f)]   // a reversed range likewise
    public void Linear_fog_factor(float start, float end, float distance, float expected)
    {
        using var test = new TestEngine();
        var s = test.Engine.Graphics.Settings;
        s.fogStartDistance = start;
        s.fogEndDistance = end;
        Assert.Equal(expected, s.FogFactor(distance), 5);
        // Switching fog off must give exactly 1 in each row, including those where the distance
        // had just given 0.
        s.fog = false;
        Assert.Equal(1f, s.FogFactor(distance));
    }

    [Fact]
    public void Fog_colour_mixes_in_by_the_factor_and_keeps_alpha()
    {
        using var test = new TestEngine();
        var s = test.Engine.Graphics.Settings;
        s.fogColor = new Vector4(1, 1, 1, 1);
        s.fogStartDistance = 0f;
        s.fogEndDistance = 100f;
        // At 25 of 100 the factor is 0.75, so a quarter of the white fog reaches the black colour,
        // while alpha stays 0.5 despite the fog's own alpha of 1.
        var c = s.ApplyFog(new Vector4(0, 0, 0, 0.5f), 25f);
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.25f, 0.5f), c);
    }

    [Fact]
    public void Fog_settings_are_published_as_global_shader_parameters()
    {
        using var test = new TestEngine();
        var s = test.Engine.Graphics.Settings;
        s.fogStartDistance = -25f;
        s.fogEndDistance = 400f;
        s.fogColor = new Vector4(0.5f, 0.6f, 0.7f, 1f);
        // The setters write through at once; these reads come with no frame in between.
        Assert.Equal(-25f, Shader.GetGlobalFloat(RenderSettings.FogStartParameter));
        Assert.Equal(400f, Shader.GetGlobalFloat(RenderSettings.FogEndParameter));
        Assert.Equal(new Vector4(0.5f, 0.6f, 0.7f, 1f), Shader.GetGlobalColor(RenderSettings.FogColorParameter));
    }

    [Fact]
    public void Quality_settings_keep_to_what_the_platform_can_do()
    {
        using var test = new TestEngine();
        var q = test.Engine.Graphics.Quality;
        q.vSyncCount = 2;
        Assert.Equal(1, q.vSyncCount);
        // Sample counts fall to the nearest supported step below: 8 gives 4, 3 gives 2, and 1
        // gives 0. An unsupported shadow size throws instead of being adjusted.
        q.antiAliasing = 8;
        Assert.Equal(4, q.antiAliasing);
        q.antiAliasing = 1;
        Assert.Equal(0, q.antiAliasing);
        q.antiAliasing = 3;
        Assert.Equal(2, q.antiAliasing);
        Assert.Throws<ArgumentOutOfRangeException>(() => q.shadowResolution = 1000);
        q.shadowResolution = 1024;
        Assert.Equal(1024, q.shadowResolution);
    }

    /// <summary>
    /// Zero and negative targets both read as limit 0, meaning none, and uncapped overrides a
    /// positive target.
    /// </summary>
    [Theory]
    [InlineData(60, false, 60)]
    [InlineData(30, false, 30)]
    [InlineData(0, false, 0)]
    [InlineData(-1, false, 0)]
    [InlineData(60, true, 0)]
    public void The_frame_rate_limit_is_the_target_and_an_uncapped_run_has_none(int target, bool uncapped, int limit)
    {
        using var test = new TestEngine();
        var q = test.Engine.Graphics.Quality;
        q.targetFrameRate = target;
        q.uncapped = uncapped;
        Assert.Equal(limit, q.frameRateLimit);
    }
}
