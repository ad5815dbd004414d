using Rollway.Engine;

namespace com.qev.game;

/// <summary>One coin image of the flying-coin burst on the level-end screens.</summary>
public class ButtonCoinAnimUI : Behaviour
{
    /// <summary>Coins this image stands for.</summary>
    public int coin = 10;

    /// <summary>Multiplier applied to <see cref="coin"/>.</summary>
    public int multiply = 1;
}
