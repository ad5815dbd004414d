using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>The look of an immediate-mode label: size in window pixels, colour, alignment, font, wrapping.</summary>
public sealed class GuiStyle
{
    public float fontSize = 18f;

    public Vector4 textColor = Vector4.One;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public UiFont? font;

    public bool wordWrap;

    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();
}
