/*
 * A small fixture puts a real wallet and CharacterManager over three skins, and the tests read the
 * outcome from the manager, from the badge or from the preference file. Stored values have to be
 * written before the managers become active, because the selection is settled at that point. Skins
 * are addressed by their order in the template, so index 1 is the dear one and index 2 the cheap
 * one.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Storage;
using Rollway.Testing;

namespace Rollway.Game.Tests.economy;

/// <summary>The selected skin as stored, the affordable-skin badge, and a purchase as one saved change.</summary>
public class CharacterManagerTests
{
    /// <summary>A wallet and three skins: a free one (index 0), one for 500 and one for 200.</summary>
    private sealed class Skins : IDisposable
    {
        public readonly TestEngine T = new();
        public readonly CharacterManager Manager;
        public readonly CoinManager Wallet;

        public Skins(int coins = 0, Action<TestEngine>? stored = null)
        {
            stored?.Invoke(T);
            // The managers are put together inactive, so that the template is assigned before they
            // start up and look for their skins.
            var managers = new GameObject("Managers", active: false);
            Wallet = managers.AddComponent<CoinManager>();
            Manager = managers.AddComponent<CharacterManager>();
            var template = new GameObject("Characters", active: false);
            Add(template, "Free", 0, isFree: true);
            Add(template, "Dear", 500);
            Add(template, "Cheap", 200);
            Manager.charactersTemplate = template.transform;
            managers.SetActive(true);
            // The balance is set after activation, through the live wallet; with 0 the wallet
            // keeps what it started with.
            if (coins > 0)
            {
                Wallet.coins = coins;
            }
        }

        private static void Add(GameObject template, string name, int price, bool isFree = false)
        {
            var skin = new GameObject(name).AddComponent<Character>();
            skin.characterName = name;
            skin.price = price;
            skin.isFree = isFree;
            skin.transform.SetParent(template.transform, false);
        }

        /// <summary>The preference file as a new start of the game reads it.</summary>
        public PreferenceStore Saved => new(T.Engine.Prefs.FilePath, new Logger(new MemoryLogSink()));

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Index 1 is kept only with status 1, bought. With no status or with 2, merely tried, it is
    /// not owned, and 7 and -3 lie outside the three skins, so these end at the free skin, index 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(1, null, 0)]
    [InlineData(1, 2, 0)]
    [InlineData(7, null, 0)]
    [InlineData(-3, null, 0)]
    public void A_stored_selection_that_is_no_owned_skin_falls_back_to_the_initial_skin(int? stored, int? dearStatus, int expected)
    {
        using var g = new Skins(stored: t =>
        {
            if (stored is { } index)
            {
                t.Engine.Prefs.SetInt("CURRENT_CHARACTER", index);
            }

            if (dearStatus is { } status)
            {
                t.Engine.Prefs.SetInt("Dear", status);
            }
        });

        Assert.Equal(expected, g.Manager.currentCharacterIndex);
    }

    [Theory]
    [InlineData(199, false)]
    [InlineData(200, true)]
    public void The_badge_shows_while_the_wallet_can_pay_for_a_skin_not_owned(int coins, bool shown)
    {
        using var g = new Skins(coins);
        var button = new GameObject("SkinsButton", active: false);
        var icon = new GameObject("Badge");
        icon.transform.SetParent(button.transform, false);
        var info = button.AddComponent<CharacterWarningInfo>();
        info.warningIcon = icon;
        button.SetActive(true);
        Assert.Equal(shown, icon.activeSelf);

        // Once bought, the cheap skin no longer counts, and an opened showroom hides the badge for good.
        button.SetActive(false);
        // With 200 coins the purchase succeeds and leaves nothing for the dear skin; with 199 it
        // is refused. Either way the badge must be hidden next time.
        Assert.Equal(shown, g.Manager.BuyCharacter(2));
        // The badge is worked out when the button becomes active, hence the switch off and on
        // around each change.
        button.SetActive(true);
        Assert.False(icon.activeSelf);
        button.SetActive(false);
        // A balance of 1000 would pay for the dear skin at 500, so only the open flag can keep the
        // badge hidden here.
        g.Wallet.coins = 1000;
        info.open = true;
        button.SetActive(true);
        Assert.False(icon.activeSelf);
    }

    [Fact]
    public void A_purchase_reaches_the_file_with_the_status_the_coins_and_the_selection_together()
    {
        using var g = new Skins(coins: 620);

        Assert.True(g.Manager.BuyCharacter(1));
        // The refused second purchase charges nothing: 620 - 500 leaves 120 in both the wallet and
        // the file.
        Assert.False(g.Manager.BuyCharacter(1));

        // Read while the engine is still running, so the purchase itself must have written the
        // file.
        var saved = g.Saved;
        Assert.Equal(120, saved.GetInt("COINS"));
        Assert.Equal(Character.Bought, saved.GetInt("Dear"));
        Assert.Equal(1, saved.GetInt("CURRENT_CHARACTER"));
        Assert.Equal(120, g.Wallet.coins);
    }
}
