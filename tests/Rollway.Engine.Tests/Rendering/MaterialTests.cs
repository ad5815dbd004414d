/*
 * Checks how Material stores its parameters, keywords, shader and render queue, and how those
 * combine with engine-wide shader state. Most tests build a Material directly and read it back
 * with no engine running. The last test starts a TestEngine first, because the static Shader calls
 * must show up in that engine's Graphics.Globals, which then resolves values for a given material.
 */
using System.Numerics;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void A_copy_has_its_own_parameters_and_keywords()
    {
        var tex = new Texture2D(2, 2);
        var a = new Material(ShaderNames.Lit, "Ground") { color = new Vector4(1, 0, 0, 1), mainTexture = tex };
        a.SetFloat("_Glow", 2f);
        a.EnableKeyword("UI");
        var b = new Material(a);
        // The copy is changed after it is made, so a shared parameter table would show up as 5 in
        // the source's _Glow. The texture is the exception: both materials refer to the same
        // object.
        b.SetFloat("_Glow", 5f);
        b.DisableKeyword("UI");
        b.color = Vector4.One;

        Assert.Equal(2f, a.GetFloat("_Glow"));
        Assert.True(a.IsKeywordEnabled("UI"));
        Assert.Equal(new Vector4(1, 0, 0, 1), a.color);
        Assert.Same(tex, b.mainTexture);
        Assert.Equal(ShaderNames.Lit, b.shader);
    }

    [Fact]
    public void Every_change_bumps_the_revision_but_repeating_a_keyword_does_not()
    {
        var m = new Material();
        int r = m.Revision;
        m.SetFloat("_X", 1f);
        m.SetColor("_C", Vector4.One);
        m.EnableKeyword("K");
        // Three changes, one step each: the float, the colour and the newly enabled keyword.
        Assert.Equal(r + 3, m.Revision);
        m.EnableKeyword("K");
        m.DisableKeyword("missing");
        Assert.Equal(r + 3, m.Revision);
    }

    [Theory]
    [InlineData(ShaderNames.Lit, false)]
    [InlineData(ShaderNames.Unlit, false)]
    [InlineData(ShaderNames.Water, false)]
    [InlineData(ShaderNames.Transparent, true)]
    [InlineData(ShaderNames.Dissolve, true)]
    public void Blended_shaders_default_to_the_transparent_queue(string shader, bool transparent)
    {
        var m = new Material(shader);
        Assert.Equal(transparent, m.isTransparent);
        // An explicit queue overrides the shader's default in both directions: 2000 makes a
        // blended shader opaque, 3100 makes an opaque one transparent.
        m.renderQueue = transparent ? 2000 : 3100;
        Assert.Equal(!transparent, m.isTransparent);
    }

    [Fact]
    public void Unset_parameters_read_as_zero_and_bad_names_are_refused()
    {
        var m = new Material();
        Assert.Equal(0f, m.GetFloat("_Nothing"));
        Assert.Equal(Vector4.Zero, m.GetColor("_Nothing"));
        Assert.Null(m.GetTexture("_Nothing"));
        Assert.Throws<ArgumentException>(() => m.EnableKeyword(" "));
        Assert.Throws<ArgumentException>(() => m.shader = "");
    }

    [Fact]
    public void A_materials_own_value_wins_over_the_global_one()
    {
        using var test = new TestEngine();
        var m = new Material(ShaderNames.Water);
        Shader.SetGlobalColor("_WaterSimpleColor", new Vector4(0, 0, 1, 1));
        Shader.EnableKeyword("WATER");
        var globals = test.Engine.Graphics.Globals;
        Assert.Equal(new Vector4(0, 0, 1, 1), globals.ResolveColor(m, "_WaterSimpleColor"));
        Assert.True(globals.IsEnabledFor(m, "WATER"));
        // Setting the material's own colour leaves the global in place but hides it from this
        // material.
        m.SetColor("_WaterSimpleColor", Vector4.One);
        Assert.Equal(Vector4.One, globals.ResolveColor(m, "_WaterSimpleColor"));
        Shader.DisableKeyword("WATER");
        Assert.False(globals.IsEnabledFor(m, "WATER"));
        Assert.False(Shader.IsKeywordEnabled("WATER"));
    }
}
