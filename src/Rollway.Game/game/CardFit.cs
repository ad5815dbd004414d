using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// Sizes the level-complete card to what it shows: it always reaches <see cref="top"/> above its origin, and below
/// it a margin under the lowest of <see cref="content"/> that is shown (the way-on buttons of either layout, and the
/// replay link beside the card when it stands close under it). The origin stays where it is (the card's children
/// hang at it, at the positions the controller writes), so only the card's height, its pivot and its children's
/// anchors change, and only when what shows below changes.
/// </summary>
public sealed class CardFit : Behaviour
{
    public RectTransform? card;

    /// <summary>The elements the card must hold when they show.</summary>
    public readonly List<RectTransform> content = [];

    public float top = 920f;

    public float margin = 50f;

    /// <summary>An element whose foot lies further below the origin than this is not taken in (it stands apart, lower down).</summary>
    public float reach = 480f;

    protected override void LateUpdate()
    {
        if (card == null)
        {
            return;
        }

        var ct = card.transform;
        float lowest = 0f;
        for (int i = 0; i < content.Count; i++)
        {
            var e = content[i];
            if (e == null || !e.gameObject.activeInHierarchy)
            {
                continue;
            }

            // The element's foot in the card's own units, from its origin (y up).
            var foot = e.transform.TransformPoint(new Vector3(e.rect.center.X, e.rect.yMin, 0f));
            float y = ct.InverseTransformPoint(foot).Y;
            if (y < lowest && y >= -reach)
            {
                lowest = y;
            }
        }

        float below = -lowest + margin;
        float height = top + below;
        if (MathF.Abs(card.sizeDelta.Y - height) < 0.5f)
        {
            return;
        }

        var origin = new Vector2(0.5f, below / height);
        card.sizeDelta = card.sizeDelta with { Y = height };
        card.pivot = origin;
        var children = ct.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<RectTransform>() is { } child)
            {
                child.anchorMin = child.anchorMax = origin;
            }
        }
    }
}
