/*
 * Selects the LevelDifficulty record Level applies; catalogue files must spell these names
 * exactly.
 */
namespace com.qev.game;

public enum LevelDifficultyType
{
    EASY = 0,
    MEDIUM = 1,
    HARD = 2,
}
