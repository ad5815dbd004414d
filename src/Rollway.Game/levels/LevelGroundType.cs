/*
 * Selects which ground pieces Level keeps; catalogue entries naming none get WATER.
 */
namespace com.qev.game;

public enum LevelGroundType
{
    WATER = 0,
    LAVA = 1,
}
