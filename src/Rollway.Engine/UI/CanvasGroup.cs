namespace Rollway.Engine.UI;

/// <summary>Fades and locks a whole subtree: its alpha multiplies every graphic below, and it can stop the pointer.</summary>
public sealed class CanvasGroup : Component
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every button and slider below unusable.</summary>
    public bool interactable = true;

    /// <summary>False lets the pointer pass through every graphic below.</summary>
    public bool blocksRaycasts = true;
}
