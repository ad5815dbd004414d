namespace com.qev.game;

/// <summary>A catalogue entry: the level asset number and the ground and difficulty to play it with.</summary>
public sealed class LevelId
{
    public LevelGroundType levelGround;
    public LevelDifficultyType levelDifficulty;
    public int levelId;
}
