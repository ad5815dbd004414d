using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// Puts an element at one height while another element shows and at another while it is hidden: on the
/// level-complete card the multiplier moves up into the amount's room, and down to leave the stars theirs when the
/// amount is hidden.
/// </summary>
public sealed class PlaceByVisibility : Behaviour
{
    public RectTransform? target;
    public GameObject? watched;
    public float shownHeight;
    public float hiddenHeight;

    protected override void LateUpdate()
    {
        if (target == null || watched == null)
        {
            return;
        }

        float y = watched.activeSelf ? shownHeight : hiddenHeight;
        var p = target.anchoredPosition;
        if (p.Y != y)
        {
            target.anchoredPosition = p with { Y = y };
        }
    }
}
