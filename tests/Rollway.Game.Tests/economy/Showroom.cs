using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.UI;
using Rollway.Game.Tests.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.economy;

/// <summary>
/// The game on the shipped content with the skin showroom reached as a player reaches it: the main menu's skins
/// button, the arrows, the buy, select and try buttons, and back.
/// </summary>
internal sealed class Showroom : IDisposable
{
    public readonly GameScreens S;

    public Showroom(int coins = 0, Action<TestEngine>? beforeBuild = null, string? prefsPath = null)
    {
        S = new GameScreens(beforeBuild: t =>
        {
            if (coins > 0)
            {
                t.Engine.Prefs.SetInt("COINS", coins);
            }

            beforeBuild?.Invoke(t);
        }, prefsPath: prefsPath);
    }

    public GameManager Game => S.Game;

    public CharacterManager Skins => CharacterManager.Instance!;

    public CharacterScroller Scroller => Game.characterSelectionUI!.GetComponent<CharacterScroller>()!;

    public GameObject Panel => Game.characterSelectionUI!;

    public GameObject Card => Part("Card");

    public Button MenuButton => GameScreens.Find(Game.mainUI!, "SkinsButton").GetComponent<Button>()!;

    /// <summary>The model the menu's display spot shows.</summary>
    public GameObject SpotModel => SceneObject.FindObjectsOfType<BallsUpdater>(includeInactive: true).Single().transform.GetChild(0).gameObject;

    public string? Worn => Game.movingBall!.ball!.GetComponent<Character>()!.characterName;

    public int Coins => CoinManager.Instance!.coins;

    public string Displayed => Skins.Skin(Scroller.displayedIndex)!.characterName;

    public GameObject Part(string path) => GameScreens.Find(Panel, path);

    public Button ButtonOf(string path) => Part(path).GetComponent<Button>()!;

    public int IndexOf(string name) => Enumerable.Range(0, Skins.count).Single(i => Skins.Skin(i)!.characterName == name);

    /// <summary>The buttons of the card that are shown, by name.</summary>
    public string[] Shown => new[] { "Unlock", "Select", "Selected", "Try", "TryAds" }.Where(n => Part("Card/" + n).activeInHierarchy).ToArray();

    public void Open()
    {
        S.Click(MenuButton);
        Assert.True(S.Until(() => Game.uiID == 7 && Panel.activeInHierarchy && !Game.mainUI!.activeSelf, 2f), "the showroom should open");
    }

    /// <summary>Pages with the next arrow until <paramref name="name"/> is on display.</summary>
    public void PageTo(string name)
    {
        for (int i = 0; i < Skins.count && Displayed != name; i++)
        {
            S.Click(ButtonOf("Next"));
        }

        Assert.Equal(name, Displayed);
    }

    public void Back()
    {
        S.Click(ButtonOf("Back"));
        Assert.True(S.Until(() => Game.uiID == 0 && !Panel.activeSelf && Game.mainUI!.activeSelf, 2f), "the main menu should come back");
    }

    /// <summary>Plays the level to its end and builds the next one, back on the main menu.</summary>
    public void FinishLevel()
    {
        S.TapToPlay();
        S.Finish();
        Game.NextLevel();
        S.WaitForMainMenu();
    }

    public void Dispose() => S.Dispose();
}
