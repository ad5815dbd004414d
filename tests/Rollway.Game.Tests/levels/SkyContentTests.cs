/*
 * Builds a one-object scene from JSON text and checks the CharacterSky that comes out, or the
 * ContentException that stops it. Both tests go through Build, which puts the given material and
 * theme into the same document, so just these two vary.
 */
using com.qev.game;
using Rollway.Engine.Content;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Game.Tests.levels;

/// <summary>Skies written in content: their material is read in place, and a sky that cannot be shown is refused naming it.</summary>
public class SkyContentTests
{
    /// <summary>
    /// Both texts are inserted as they stand and must be JSON themselves. The default theme sets
    /// only its fog colour.
    /// </summary>
    private static CharacterSky Build(TestEngine t, string material, string theme = """{ "fogColor": [0.5, 0.6, 0.7, 1] }""")
    {
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay as they are.
        var doc = ContentReader.Parse("Scenes/Skies", System.Text.Encoding.UTF8.GetBytes(
            $$"""{ "format": 1, "root": { "name": "Dawn", "components": [ { "type": "CharacterSky", "fields": { "characterName": "SkyDawn", "material": {{material}}, "levelThemes": [ {{theme}} ] } } ] } }"""));
        return ContentBuilder.Build(t.Engine, doc).GetComponent<CharacterSky>()!;
    }

    [Fact]
    public void A_skys_material_is_read_with_its_colours_floats_and_keywords()
    {
        using var t = new TestEngine();
        var sky = Build(t, """{ "shader": "Sky", "name": "Dawn", "colors": { "_SkyTopColor": [0.1, 0.2, 0.9], "_SunColor": [1, 0.8, 0.6, 1] }, "floats": { "_Stars": 0.5 }, "keywords": ["CLOUDY"] }""");

        var m = sky.material!;
        Assert.Equal((ShaderNames.Sky, "Dawn"), (m.shader, m.name));
        // Three numbers are enough for a colour; the missing alpha becomes 1.
        Assert.Equal(new System.Numerics.Vector4(0.1f, 0.2f, 0.9f, 1f), m.GetColor("_SkyTopColor"));
        Assert.Equal(0.5f, m.GetFloat("_Stars"));
        Assert.True(m.IsKeywordEnabled("CLOUDY"));
        Assert.Equal(new System.Numerics.Vector4(0.5f, 0.6f, 0.7f, 1f), sky.levelThemes[0].fogColor);
        // The theme text does not mention the shadow strength, so 0.75 is the value a theme starts
        // with.
        Assert.Equal(0.75f, sky.levelThemes[0].sunShadowStrength);
    }

    /// <summary>
    /// The first four materials fail in their own text: no shader, a colour of two numbers, a word
    /// for a number, an unknown member. The last two can be read but do not suit a sky, and their
    /// message names it by characterName. The red horizon clashes with the default theme's fog
    /// colour of (0.5, 0.6, 0.7).
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Dawn" }""", "needs a \"shader\"")]
    [InlineData("""{ "shader": "Sky", "colors": { "_SkyTopColor": [1, 2] } }""", "_SkyTopColor must be a colour")]
    [InlineData("""{ "shader": "Sky", "floats": { "_Stars": "many" } }""", "_Stars must be a number")]
    [InlineData("""{ "shader": "Sky", "glow": 1 }""", "no member 'glow'")]
    [InlineData("""{ "shader": "Lit" }""", "'SkyDawn' needs a material with the \"Sky\" shader")]
    [InlineData("""{ "shader": "Sky", "colors": { "_SkyHorizonColor": [1, 0, 0, 1] } }""", "'SkyDawn' sets a \"_SkyHorizonColor\" other than its theme's fogColor")]
    public void A_sky_that_cannot_be_shown_is_refused_naming_the_file_and_the_fault(string material, string expected)
    {
        using var t = new TestEngine();
        // Parsing and building both run inside the check, so the refusal may come from either
        // step.
        var e = Assert.Throws<ContentException>(() => Build(t, material));
        Assert.Contains("Scenes/Skies", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
