using System.Numerics;
using Rollway.Engine.Content;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// A world the levels can show, kept like a skin (its <see cref="Character.characterName"/> names the world in the
/// level record): the sky's material and the world's lighting. Only the first theme is used. The sky's horizon is
/// the theme's fog colour unless the material sets "_SkyHorizonColor" itself, which must then be that same colour:
/// the fogged far track has to melt into the horizon.
/// </summary>
public class CharacterSky : Character, IContentChecked
{
    public Material? material;

    public List<LevelTheme> levelThemes = [];

    string? IContentChecked.ContentProblem()
    {
        if (ContentProblem() is { } problem)
        {
            return problem;
        }

        if (material == null || material.shader != ShaderNames.Sky)
        {
            return $"the sky '{characterName}' needs a material with the \"{ShaderNames.Sky}\" shader";
        }

        if (levelThemes.Count > 0 && levelThemes[0] is { } theme && material.HasColor("_SkyHorizonColor")
            && Vector4.Distance(material.GetColor("_SkyHorizonColor"), theme.fogColor) > 0.002f)
        {
            return $"the sky '{characterName}' sets a \"_SkyHorizonColor\" other than its theme's fogColor; leave it out (the horizon takes the fog's colour) or make them equal";
        }

        return null;
    }
}
