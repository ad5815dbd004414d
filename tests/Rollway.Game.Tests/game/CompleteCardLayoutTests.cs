using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.game;

/// <summary>The level-complete card is as tall as what it shows, with no empty band at its foot.</summary>
public class CompleteCardLayoutTests
{
    // The first level ends on "Continue" alone; later ones show the replay link under the way on.
    [Theory]
    [InlineData(0, "Panel/Buttons/Results/Continue", false)]
    [InlineData(1, "Panel/Buttons/Results/Next", true)]
    public void The_card_ends_a_margin_below_its_lowest_shown_element(int levelId, string wayOn, bool link)
    {
        using var s = new GameScreens(levelId);
        s.TapToPlay();
        s.Finish();
        var pop = s.Game.completeUI!.GetComponent<UiAnimator>()!;
        Assert.True(s.Until(() => !pop.isPlaying, 2f), "the panel's pop should end");
        var complete = s.Game.completeUI!.transform;
        var card = complete.Find("Panel")!;
        var replay = complete.Find("Footer/ReplayLink")!;
        Assert.Equal(link, replay.gameObject.activeInHierarchy);

        float cardBottom = Bottom(card);
        float lowest = link ? Bottom(replay) : Bottom(complete.Find(wayOn)!);
        Assert.True(complete.Find(wayOn)!.gameObject.activeInHierarchy, $"{wayOn} should show");
        float gap = lowest - cardBottom;
        Assert.True(gap is > 20f and < 80f, $"the card should end a margin under its lowest element, not {gap} below it");
        Assert.True(Top(card) > Top(complete.Find("Panel/Header/HeaderComplete")!), "the card should still hold its header");
    }

    // In window pixels, y up.
    private static float Bottom(Transform t) => t.position.Y - t.GetComponent<RectTransform>()!.sizeDelta.Y * t.GetComponent<RectTransform>()!.pivot.Y * t.lossyScale.Y;

    private static float Top(Transform t) => t.position.Y + t.GetComponent<RectTransform>()!.sizeDelta.Y * (1f - t.GetComponent<RectTransform>()!.pivot.Y) * t.lossyScale.Y;
}
