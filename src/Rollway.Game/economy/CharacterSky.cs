using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>A sky the player can own like a skin: a name, a price and a status, with the sky's material and its themes.</summary>
public class CharacterSky : Character
{
    public Material? material;

    public List<int> levelThemes = [];
}
