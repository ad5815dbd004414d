using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.game;

/// <summary>The level-complete card is as tall as what it shows, with no empty band at its foot and nothing on top of another.</summary>
public class CompleteCardLayoutTests
{
    // The first level ends on "Continue" alone; later ones show the replay link under the way on; every fifth level's
    // alternate layout has its own way on, with the stars down where the amount was and the link far below the card.
    [Theory]
    [InlineData(0, "Panel/Buttons/Results/Continue", false)]
    [InlineData(1, "Panel/Buttons/Results/Next", true)]
    [InlineData(3, "Panel/Buttons/NextAwesome", false)]
    public void The_card_ends_a_margin_below_its_lowest_shown_element(int levelId, string wayOn, bool linkInCard)
    {
        using var s = new GameScreens(levelId);
        s.TapToPlay();
        s.Finish();
        var pop = s.Game.completeUI!.GetComponent<UiAnimator>()!;
        Assert.True(s.Until(() => !pop.isPlaying, 2f), "the panel's pop should end");
        s.T.Frames(2);
        var complete = s.Game.completeUI!.transform;
        var card = complete.Find("Panel")!;
        var way = complete.Find(wayOn)!;
        Assert.True(way.gameObject.activeInHierarchy, $"{wayOn} should show");

        float lowest = linkInCard ? Bottom(complete.Find("Footer/ReplayLink")!) : Bottom(way);
        float gap = lowest - Bottom(card);
        Assert.True(gap is > 20f and < 80f, $"the card should end a margin under its lowest element, not {gap} below it");
        Assert.True(Top(card) > Top(complete.Find("Panel/Header")!.GetChild(levelId == 3 ? 0 : 1)), "the card should still hold its header");

        // The claim button stands clear above the way on, and the stars clear above the multiplier's pointer.
        var claim = complete.Find("Panel/Multiplier/Claim")!;
        Assert.True(Bottom(claim) > Top(way), $"the claim button ({Bottom(claim)}) should stand above the way on ({Top(way)})");
        var stars = complete.Find("Stars")!;
        var pointer = complete.Find("Panel/Multiplier/Pointer/Arrow")!;
        Assert.True(Bottom(stars.GetChild(0)) > Top(pointer), $"the stars ({Bottom(stars.GetChild(0))}) should stand above the pointer ({Top(pointer)})");
    }

    // In window pixels, y up.
    private static float Bottom(Transform t) => Edge(t, 0f);

    private static float Top(Transform t) => Edge(t, 1f);

    private static float Edge(Transform t, float v)
    {
        var rt = t.GetComponent<RectTransform>()!;
        var r = rt.rect;
        return t.TransformPoint(new System.Numerics.Vector3(r.center.X, r.yMin + r.height * v, 0f)).Y;
    }
}
