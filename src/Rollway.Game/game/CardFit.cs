using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// Sizes the level-complete card to what it shows: it always reaches <see cref="top"/> above its origin, and below
/// it just far enough to hold the way on, or the replay link under it when that link is shown close under the card.
/// The origin stays where it is (the card's children hang at it, at the positions the controller writes), so only
/// the card's height, its pivot and its children's anchors change, and only when the content below changes.
/// </summary>
public sealed class CardFit : Behaviour
{
    public RectTransform? card;

    /// <summary>The replay link, a child of the footer beside the card.</summary>
    public RectTransform? link;

    public float top = 920f;

    /// <summary>The card's reach below its origin without the link: under the way-on button with a margin.</summary>
    public float bottom = 170f;

    public float margin = 50f;

    /// <summary>A link whose bottom lies further below the origin than this is not taken in (it stands apart, lower down).</summary>
    public float reach = 420f;

    protected override void LateUpdate()
    {
        if (card == null)
        {
            return;
        }

        float below = bottom;
        if (link != null && link.gameObject.activeInHierarchy && link.transform.parent is { } footer)
        {
            float linkBottom = footer.localPosition.Y + link.transform.localPosition.Y - link.sizeDelta.Y / 2f - card.transform.localPosition.Y;
            if (linkBottom >= -reach)
            {
                below = MathF.Max(below, -linkBottom + margin);
            }
        }

        float height = top + below;
        if (MathF.Abs(card.sizeDelta.Y - height) < 0.01f)
        {
            return;
        }

        var origin = new Vector2(0.5f, below / height);
        card.sizeDelta = card.sizeDelta with { Y = height };
        card.pivot = origin;
        var children = card.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<RectTransform>() is { } child)
            {
                child.anchorMin = child.anchorMax = origin;
            }
        }
    }
}
