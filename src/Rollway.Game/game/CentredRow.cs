using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// Keeps a word, a sign and an amount ("Collected ● 120", or "Level 12" without a sign) centred as one group on
/// their row, whatever the word's language and the amount's digits: the word ends a gap left of the sign and the
/// amount starts a gap right of it. The word is right-aligned and the amount left-aligned in their own rectangles;
/// only their places change.
/// </summary>
public sealed class CentredRow : Behaviour
{
    public TextLabel? word;
    public RectTransform? sign;
    public TextLabel? amount;
    public float gap = 16f;

    protected override void LateUpdate()
    {
        if (word == null || amount == null)
        {
            return;
        }

        float ww = word.preferredSize.X;
        float wa = amount.preferredSize.X;
        float ws = sign != null ? sign.sizeDelta.X + gap : 0f;
        float left = -(ww + gap + ws + wa) / 2f;
        float wordRight = left + ww;
        float amountLeft = wordRight + gap + ws;
        Place(word.rectTransform, wordRight - word.rectTransform.sizeDelta.X / 2f);
        if (sign != null)
        {
            Place(sign, wordRight + gap + (ws - gap) / 2f);
        }

        Place(amount.rectTransform, amountLeft + amount.rectTransform.sizeDelta.X / 2f);
    }

    private static void Place(RectTransform rt, float x)
    {
        var p = rt.anchoredPosition;
        if (MathF.Abs(p.X - x) > 0.01f)
        {
            rt.anchoredPosition = new Vector2(x, p.Y);
        }
    }
}
