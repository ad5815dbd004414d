/*
 * Tells ordinary levels, the default value 0, from bonus ones.
 */
namespace com.qev.game;

public enum LevelType
{
    NORMAL = 0,
    BONUS = 1,
}
