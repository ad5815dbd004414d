using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;

namespace Rollway;

/// <summary>
/// --purchase-loop (not in the help; for the robustness tests): the game headless on its main menu, the showroom
/// opened, and skins bought through it one after another for as long as the process lives. When every skin is owned,
/// they are all handed back for their prices in one save and buying starts again. Each purchase prints
/// "bought NAME"; a test kills the process at random moments and checks the preference file it leaves.
/// </summary>
public static class PurchaseLoopCommand
{
    public static int Run(CommandLine options, Logger logger)
    {
        using var engine = new GameEngine(options.EngineOptions(logger));
        var game = GameSceneBuilder.Build(engine, [1], levelLoadAsync: false);
        var runner = new HeadlessRunner(engine, 1f / 60f);
        if (!runner.Until(() => game.gameState == GameState.Create && !game.IsBuildingLevel && game.uiID == 0, 30f))
        {
            logger.Error("Purchase loop: the main menu did not come up.");
            return 1;
        }

        game.SetMenuUI(7);
        runner.Frames(2);
        var scroller = game.characterSelectionUI?.GetComponent<CharacterScroller>();
        var skins = CharacterManager.Instance;
        var wallet = CoinManager.Instance;
        if (scroller == null || skins == null || wallet == null)
        {
            logger.Error("Purchase loop: the game has no showroom, skins or wallet.");
            return 1;
        }

        Console.Out.Flush();
        while (!engine.QuitRequested)
        {
            int next = NextLocked(skins, scroller.displayedIndex);
            if (next < 0)
            {
                HandBack(engine, skins, wallet);
                Console.WriteLine("handed back");
                continue;
            }

            while (scroller.displayedIndex != next)
            {
                scroller.NextCharacter();
            }

            var skin = skins.Skin(next)!;
            if (wallet.coins < skin.price)
            {
                logger.Error($"Purchase loop: {wallet.coins} coins do not pay for {skin.characterName} ({skin.price}).");
                return 1;
            }

            scroller.UnlockCharacter();
            Console.WriteLine("bought " + skin.characterName);
            Console.Out.Flush();
            runner.Frame();
        }

        return 0;
    }

    private static int NextLocked(CharacterManager skins, int from)
    {
        for (int step = 1; step <= skins.count; step++)
        {
            int i = (from + step) % skins.count;
            if (skins.Skin(i) is { IsUnlocked: false })
            {
                return i;
            }
        }

        return -1;
    }

    // Every bought skin locked again and its price back in the wallet, the first skin selected: one save.
    private static void HandBack(GameEngine engine, CharacterManager skins, CoinManager wallet)
    {
        int refund = 0;
        for (int i = 0; i < skins.count; i++)
        {
            var skin = skins.Skin(i)!;
            if (!skin.isFree && skin.IsUnlocked)
            {
                refund += skin.price;
                engine.Prefs.SetInt(skin.characterName, Character.Locked);
            }
        }

        Character.statusList.Clear();
        wallet.coins += refund;
        skins.currentCharacterIndex = 0;
    }
}
