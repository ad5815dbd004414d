using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>Something drawn in a canvas: an image or a text label. Colours are RGBA in 0..1.</summary>
public abstract class Graphic : Behaviour
{
    public Vector4 color = Vector4.One;

    /// <summary>Whether the pointer can hit this graphic (and so reach the button or slider it belongs to).</summary>
    public bool raycastTarget = true;

    // The button or slider that tints this graphic by its state; set while that selectable is enabled.
    internal Selectable? tintedBy;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The colour to draw with: own colour, times the owning selectable's state tint.</summary>
    public Vector4 drawColor => tintedBy != null && tintedBy.isActiveAndEnabled ? color * tintedBy.currentTint : color;

    protected override void Awake()
    {
        _ = rectTransform;
    }

    // A button or slider added before its graphic picks the graphic up here.
    protected override void OnEnable()
    {
        foreach (var c in gameObject.Components)
        {
            if (c is Selectable s && s.targetGraphic == null)
            {
                s.targetGraphic = this;
            }
        }
    }
}
