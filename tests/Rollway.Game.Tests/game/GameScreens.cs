using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Engine.UI;
using Rollway.Testing;

namespace Rollway.Game.Tests.game;

/// <summary>
/// The game scene with its screens on the shipped content, revealed and waiting on the main menu, with helpers that
/// drive it through the pointer where a player would.
/// </summary>
internal sealed class GameScreens : IDisposable
{
    public readonly TestEngine T;
    public readonly GameManager Game;

    public GameScreens(int levelId = 0, Action<TestEngine>? beforeBuild = null, bool levelLoadAsync = false, IEnumerable<int>? levels = null, string? prefsPath = null)
    {
        T = new TestEngine(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"), prefsPath: prefsPath);
        if (levelId > 0)
        {
            T.Engine.Prefs.SetInt("LEVEL", levelId);
        }

        beforeBuild?.Invoke(T);
        Game = GameSceneBuilder.Build(T.Engine, levels, levelLoadAsync);
        WaitForMainMenu();
    }

    /// <summary>How many level records (starts and ends) the analytics wrapper has reported so far.</summary>
    public int LevelRecords => T.Logs.Messages(Rollway.Engine.Diagnostics.LogLevel.Info).Count(m => m is "level_start" or "level_finish");

    public GameObject Root => Game.mainUI!.transform.parent!.gameObject;

    public GameObject Part(params int[] path) => Game.CompletePart(path)!;

    public static GameObject Find(GameObject root, string path) => root.transform.Find(path)!.gameObject;

    public Button ButtonAt(GameObject root, string path) => Find(root, path).GetComponent<Button>()!;

    public void WaitForMainMenu()
        => Assert.True(Until(() => Game.gameState == GameState.Create && !Game.IsBuildingLevel && Game.Restart_UI?.activeSelf == false && Game.uiID == 0
            && SceneObject.FindObjectsOfType<LoadingScreenBarSystem>().Count == 0, 5f));

    /// <summary>
    /// Runs frames until the condition holds, for up to <paramref name="maxSeconds"/> of game time; longer while a
    /// level is still loading in the background, whose thread keeps its own pace on a busy machine.
    /// </summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double end = T.Time.unscaledTimeAsDouble + maxSeconds;
        while (!condition())
        {
            bool loading = Game.IsBuildingLevel && clock.Elapsed < TimeSpan.FromSeconds(60);
            if (T.Time.unscaledTimeAsDouble >= end && !loading)
            {
                return false;
            }

            T.Frame();
        }

        return true;
    }

    /// <summary>A press and release on a canvas point (from the centre, canvas units = pixels at the reference size).</summary>
    public void Tap(Vector2 fromCentre)
    {
        var pixel = new Vector2(540, 960) + fromCentre;
        var input = InputState.Of(T.Engine);
        input.SetMousePosition(pixel);
        input.QueueMouseButton(0, true, pixel);
        T.Frame();
        input.QueueMouseButton(0, false, pixel);
        T.Frame();
    }

    public void Click(Button button)
    {
        var p = button.transform.position;
        Tap(new Vector2(p.X - 540, p.Y - 960));
    }

    /// <summary>A press on an empty spot of the screen: starts play from the tap prompt.</summary>
    public void TapToPlay()
    {
        Tap(new Vector2(0, -100));
        Assert.Equal(GameState.Play, Game.gameState);
    }

    public void Die()
    {
        Game.RestartNow(null);
        T.Frame();
    }

    /// <summary>Starts the level and dies, once for each of the five balls, which brings up the no-balls panel.</summary>
    public void LoseEveryBall()
    {
        for (int i = 0; i < 5; i++)
        {
            TapToPlay();
            Die();
        }
    }

    public void Finish()
    {
        // Finished without rolling the track: the level's own coin zones left behind would lower the coin floor.
        foreach (var zone in Game.level!.GetComponentsInChildren<DetectionZone>().Where(z => z.coinAdd))
        {
            zone.gameObject.SetActive(false);
        }

        Game.GameComplete(0.1f);
        Assert.True(T.Runner.Until(() => Game.uiID == 5, 2f));
    }

    public bool[] Lives => Game.healths.Select(h => h.transform.GetChild(0).gameObject.activeSelf).ToArray();

    public string[] Shown => Root.transform.Children.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.Name).ToArray();

    public void Dispose()
    {
        T.Dispose();
    }
}
