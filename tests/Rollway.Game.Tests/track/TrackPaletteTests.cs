/*
 * Checks that TrackPalette.ApplyDefaults fills the missing track colours in the global shader
 * values and leaves alone one that was set beforehand.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Game.Tests.track;

public class TrackPaletteTests
{
    [Fact]
    public void The_default_palette_fills_only_the_colours_no_sky_has_published()
    {
        using var t = new TestEngine();
        var globals = t.Engine.Graphics.Globals;
        var published = new Vector4(0.2f, 0.9f, 0.4f, 1f);
        // Must come before ApplyDefaults. The colour differs from the defaults, so an overwrite
        // would show.
        globals.SetColor(ShaderNames.TrackKerbColor, published);

        TrackPalette.ApplyDefaults(globals);

        Assert.Equal(published, globals.GetColor(ShaderNames.TrackKerbColor));
        Assert.Equal(TrackPalette.DefaultMain, globals.GetColor(ShaderNames.TrackMainColor));
        Assert.Equal(TrackPalette.DefaultAlt, globals.GetColor(ShaderNames.TrackAltColor));
        Assert.Equal(TrackPalette.DefaultSide, globals.GetColor(ShaderNames.TrackSideColor));
    }
}
