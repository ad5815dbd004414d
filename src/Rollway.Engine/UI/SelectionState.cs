namespace Rollway.Engine.UI;

public enum SelectionState
{
    Normal,

    /// <summary>The pointer is over it (hover).</summary>
    Highlighted,

    /// <summary>Pressed on it and the pointer is still over it.</summary>
    Pressed,

    Disabled,
}
