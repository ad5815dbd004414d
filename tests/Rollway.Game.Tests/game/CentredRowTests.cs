/*
 * Finishes a level on the real screens, puts a word and an amount into the complete panel's
 * summary row, and measures where they and the sign land. The edges of the text come from each
 * label's position, width and preferred width. The samples vary in script and length, so a fixed
 * offset would not centre them all.
 */
using com.qev.game;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.game;

/// <summary>The level-complete summary ("Collected ● 120") stands centred on the card in every language.</summary>
public class CentredRowTests
{
    [Theory]
    [InlineData("Collected", "120")]
    [InlineData("Собрано", "9")]
    [InlineData("已收集", "12000")]
    public void The_word_sign_and_amount_are_centred_as_one_group(string word, string amount)
    {
        using var s = new GameScreens();
        s.TapToPlay();
        s.Finish();
        var summary = s.Game.completeUI!.transform.Find("Panel/Coins/Summary")!;
        summary.gameObject.SetActive(true);
        var wordLabel = summary.Find("CollectedText")!.GetComponent<TextLabel>()!;
        var amountLabel = summary.Find("CollectedAmount")!.GetComponent<TextLabel>()!;
        var sign = summary.Find("Icon")!.GetComponent<RectTransform>()!;
        wordLabel.text = word;
        amountLabel.text = amount;
        // The new texts need frames to run before the row's positions reflect them.
        s.T.Frames(2);

        // The word's ink ends at its rectangle's right edge, the amount's starts at its left edge.
        float inkLeft = wordLabel.rectTransform.anchoredPosition.X + wordLabel.rectTransform.sizeDelta.X / 2f - wordLabel.preferredSize.X;
        // For a label at 100, 200 wide, with text 60 wide, this gives 100 - 100 + 60 = 60.
        float inkRight = amountLabel.rectTransform.anchoredPosition.X - amountLabel.rectTransform.sizeDelta.X / 2f + amountLabel.preferredSize.X;
        // Edges centred on zero cancel out: -130 and 130.4 sum to 0.4 and pass. The centre may
        // thus be off by less than half a unit.
        Assert.True(MathF.Abs(inkLeft + inkRight) < 1f, $"the group should be centred: it runs from {inkLeft} to {inkRight}");
        Assert.True(sign.anchoredPosition.X - sign.sizeDelta.X / 2f > inkLeft + wordLabel.preferredSize.X, "the sign should stand right of the word");
        Assert.True(sign.anchoredPosition.X + sign.sizeDelta.X / 2f < inkRight - amountLabel.preferredSize.X, "the sign should stand left of the amount");
    }
}
