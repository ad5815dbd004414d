using com.qev.game;
using Rollway.Engine.UI;
using Rollway.Game.Tests.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.economy;

/// <summary>The level-end multiplier on the real level-complete panel: its sweep, its label and its one claim.</summary>
public class SlotMachineTests
{
    /// <summary>The bar's sections from left to right.</summary>
    private static readonly int[] Bar = [2, 3, 4, 5, 4, 3, 2];

    /// <summary>The screens after a level that paid <paramref name="coins"/>, with the multiplier sweeping.</summary>
    private static GameScreens Finished(int coins)
    {
        var s = new GameScreens();
        s.TapToPlay();
        s.Game.CoinsAddManegerOrUI(coins, false, false);
        s.Finish();
        s.T.Frame();
        return s;
    }

    /// <summary>The sweep time at which the pointer stands on the middle of section <paramref name="index"/>, going right.</summary>
    private static float Over(SlotMachine slot, int index)
    {
        // The clip moves the pointer linearly from just inside the bar's left end to just inside its right end.
        var pointer = slot.pointer!;
        slot.sweepTime = 0f;
        float left = pointer.transform.position.X;
        slot.sweepTime = slot.sweepLength;
        float right = pointer.transform.position.X;
        var section = slot.GetComponentsInChildren<SlotMachineSection>()[index];
        float f = (section.transform.position.X - left) / (right - left);
        return f * slot.sweepLength;
    }

    [Fact]
    public void The_pointer_sweeps_back_and_forth_and_the_multiplier_follows_the_section_under_it()
    {
        using var s = Finished(120);
        var slot = s.Game.slotMachine!;
        Assert.True(slot.isSpinning);
        for (int i = 0; i < Bar.Length; i++)
        {
            float t = Over(slot, i);
            slot.sweepTime = t;
            Assert.Equal(Bar[i], slot.rewardMultiply);
            slot.sweepTime = 2f * slot.sweepLength - t; // the same spot on the way back
            Assert.Equal(Bar[i], slot.rewardMultiply);
        }

        // Left to run for a while, the pointer crosses every section, and the label follows every frame.
        var seen = new HashSet<int>();
        var label = slot.levelComplateCollectedText!;
        for (int f = 0; f < 200; f++)
        {
            s.T.Frame();
            seen.Add(slot.rewardMultiply);
            Assert.Equal((120 * slot.rewardMultiply).ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
        }

        Assert.Equal(new HashSet<int> { 2, 3, 4, 5 }, seen);

        // The sweep and its label cost nothing per frame once the panel is up.
        Assert.Equal(0, SteadyAllocation.Bytes(() => s.T.Frames(30)));
    }

    [Fact]
    public void A_watched_claim_on_three_pays_twice_the_coins_once_and_stops_the_offer_for_good()
    {
        using var s = Finished(120);
        var g = s.Game;
        var slot = g.slotMachine!;
        int wallet = CoinManager.Instance!.coins;
        slot.sweepTime = Over(slot, 1);
        s.T.Frame();
        Assert.Equal("360", slot.levelComplateCollectedText!.text);

        slot.SetReward();
        slot.SetReward();
        s.T.Frame();

        Assert.Equal(wallet + 240, CoinManager.Instance.coins);
        Assert.Equal(360, g.coinsCollected);
        Assert.Equal("360", slot.levelComplateCollectedText.text);
        Assert.All(g.levelCompleteCollectedTexts, l => Assert.Equal("360", l.text));
        Assert.False(slot.claimButton!.interactable);
        slot.OnSpin();
        Assert.False(slot.isSpinning, "a claimed offer stays stopped");

        // The claim's coins fly into the counter, which ends on the wallet.
        Assert.True(s.Until(() => !slot.claimCoins!.activeSelf, 5f));
        Assert.Equal(CoinManager.Instance.coins.ToString(System.Globalization.CultureInfo.InvariantCulture), g.coinText!.text);

        // The next level end offers the multiplier afresh.
        s.Click(s.ButtonAt(g.completeUI!, "Panel/Buttons/Results/Next"));
        s.WaitForMainMenu();
        s.TapToPlay();
        s.Finish();
        Assert.True(slot.isSpinning);
        Assert.True(slot.claimButton.interactable);
    }

    [Fact]
    public void The_claim_button_stops_the_pointer_and_with_no_video_the_pointer_sweeps_again_and_nothing_is_paid()
    {
        using var s = Finished(120);
        var g = s.Game;
        var slot = g.slotMachine!;
        int wallet = CoinManager.Instance!.coins;
        var stops = new List<bool>();
        // Looked at before the panel's own listener sets the pointer sweeping again.
        slot.rewardCoin!.closeEvt.RemoveAllListeners();
        slot.rewardCoin.closeEvt.AddListener(() => stops.Add(slot.isSpinning));
        slot.rewardCoin.closeEvt.AddListener(slot.OnSpin);

        s.Click(slot.claimButton!);
        s.Click(slot.claimButton!);

        Assert.Equal([false, false], stops);
        Assert.True(slot.isSpinning);
        Assert.True(slot.claimButton!.interactable);
        Assert.False(g.isAdOpen);
        Assert.Equal(wallet, CoinManager.Instance.coins);
        Assert.Equal(120, g.coinsCollected);

        slot.ForceStop();
        slot.OnSpin();
        Assert.False(slot.isSpinning);
    }
}
