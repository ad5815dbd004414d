/*
 * Names the game's phases; an unassigned field starts at None, zero.
 */
namespace com.qev.game;

public enum GameState
{
    None = 0,
    New = 1,
    Restart = 2,
    Create = 3,
    Pause = 4,
    Play = 5,
    Complete = 6,
    Over = 7,
}
