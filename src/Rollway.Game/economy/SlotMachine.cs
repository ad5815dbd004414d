using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// The level-end multiplier offer. This holds the figures the game controller hands it at the level end; the
/// sweeping pointer and the claim join it with the multiplier screen.
/// </summary>
public class SlotMachine : Behaviour
{
    /// <summary>Coins collected in the level, lowered as claim coins fly off.</summary>
    public int coinscollected;

    /// <summary>The multiplier under the pointer.</summary>
    public int rewardMultiply = 1;
}
