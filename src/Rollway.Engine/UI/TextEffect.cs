namespace Rollway.Engine.UI;

public enum TextEffect
{
    None,

    /// <summary>The text drawn in the effect colour at eight offsets around it, then on top.</summary>
    Outline,

    /// <summary>The text drawn once in the effect colour at an offset, then on top.</summary>
    Shadow,
}
