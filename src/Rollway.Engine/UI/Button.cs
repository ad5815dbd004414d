namespace Rollway.Engine.UI;

/// <summary>
/// A button: a press and a release over it while usable is a click, which raises <see cref="onClick"/>. Before that
/// the engine-wide <see cref="UiSystem.ButtonClicked"/> hook runs, where the game plays its click sound.
/// </summary>
public sealed class Button : Selectable
{
    public SceneEvent onClick = new();

    /// <summary>False keeps this button silent: the click-sound hook is not told about its clicks.</summary>
    public bool playClickSound = true;

    internal override void PointerClick()
    {
        if (!IsInteractable())
        {
            return;
        }

        if (playClickSound)
        {
            UiSystem.Of(Engine).RaiseButtonClicked(this);
        }

        onClick.Invoke();
    }
}
