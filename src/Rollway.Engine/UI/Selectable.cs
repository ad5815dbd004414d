using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// The common part of buttons and sliders: usable or not, the graphic it tints and the tint per state. The state
/// comes from the pointer as the canvas's event pass saw it this frame.
/// </summary>
public abstract class Selectable : Behaviour
{
    private Graphic? target;

    public bool interactable = true;

    public Vector4 normalColor = Vector4.One;

    public Vector4 highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);

    public Vector4 pressedColor = new(0.78f, 0.78f, 0.78f, 1f);

    public Vector4 disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>False keeps the graphic's own colour in every state (the game then colours it itself).</summary>
    public bool tintTarget = true;

    /// <summary>The graphic tinted by the state; by default the first graphic on this object.</summary>
    public Graphic? targetGraphic
    {
        get => target;
        set
        {
            if (target != null && target.tintedBy == this)
            {
                target.tintedBy = null;
            }

            target = value;
            if (target != null && isActiveAndEnabled)
            {
                target.tintedBy = this;
            }
        }
    }

    /// <summary>Usable: its own flag and every canvas group above it allow it.</summary>
    public bool IsInteractable()
    {
        if (!interactable)
        {
            return false;
        }

        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.interactable)
            {
                return false;
            }
        }

        return true;
    }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            var ui = UiSystem.Of(Engine);
            if (ui.pressed == this)
            {
                return ui.hovered == this ? SelectionState.Pressed : SelectionState.Highlighted;
            }

            return ui.hovered == this && ui.pressed == null ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    public Vector4 currentTint => !tintTarget ? Vector4.One : currentSelectionState switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };

    internal virtual void PointerDown(Vector2 windowPixel)
    {
    }

    internal virtual void PointerDrag(Vector2 windowPixel)
    {
    }

    /// <summary>Released over the selectable it was pressed on.</summary>
    internal virtual void PointerClick()
    {
    }

    protected override void OnEnable()
    {
        target ??= GetComponent<Graphic>();
        if (target != null)
        {
            target.tintedBy = this;
        }
    }

    protected override void OnDisable()
    {
        if (target != null && target.tintedBy == this)
        {
            target.tintedBy = null;
        }

        UiSystem.Of(Engine).Forget(this);
    }
}
