namespace com.qev.game;

/// <summary>The sound a loose prop makes when it wakes.</summary>
public enum ExplosionSoundType
{
    None = 0,
    Bomb = 1,
    Box = 2,
    Coin = 3,
}
