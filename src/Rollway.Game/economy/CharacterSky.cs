using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// A world the levels can show, kept like a skin (its <see cref="Character.characterName"/> names the world in the
/// level record): the sky's material and the world's lighting. Only the first theme is used. The sky's horizon is
/// the theme's fog colour unless the material sets "_SkyHorizonColor" itself.
/// </summary>
public class CharacterSky : Character
{
    public Material? material;

    public List<LevelTheme> levelThemes = [];
}
