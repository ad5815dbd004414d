using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// Makes a button usable or not by its own two colours instead of the button's tint: the colour it had when shown,
/// and <see cref="disableColor"/>.
/// </summary>
public class ButtonColors : Behaviour
{
    public Vector4 enableColor = Vector4.One;
    public Vector4 disableColor = Vector4.One;

    private bool remembered;

    protected override void OnEnable()
    {
        if (GetComponent<Image>() is { } image && !remembered)
        {
            // Taken once: shown again while disabled, the image holds the disabled colour.
            remembered = true;
            enableColor = image.color;
        }

        if (GetComponent<Button>() is { } button)
        {
            button.tintTarget = false;
        }
    }

    public void Enable() => Set(enableColor, true);

    public void Disable() => Set(disableColor, false);

    private void Set(Vector4 color, bool usable)
    {
        if (GetComponent<Image>() is { } image)
        {
            image.color = color;
        }

        if (GetComponent<Button>() is { } button)
        {
            button.interactable = usable;
        }
    }
}
