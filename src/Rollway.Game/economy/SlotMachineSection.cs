using Rollway.Engine;

namespace com.qev.game;

/// <summary>One section of the level-end multiplier's bar: the multiplier the pointer gives while it is over it.</summary>
public class SlotMachineSection : Behaviour
{
    public int multiply = 1;
}
