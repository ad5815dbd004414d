using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>Makes every shown button under this object usable or not at once (while a flow they start runs).</summary>
public class ButtonEnableDisable : Behaviour
{
    public void Enable() => Set(true);

    public void Disable() => Set(false);

    private void Set(bool usable)
    {
        foreach (var button in GetComponentsInChildren<Button>())
        {
            button.interactable = usable;
        }
    }
}
