using com.qev.game;
using Nimbo;
using Rollway.Engine;
using Rollway.Platform.Showcase;

namespace Rollway;

/// <summary>The composition root: registers the game's scenes in build order and starts the first.</summary>
public sealed class GameHost(GameEngine engine)
{
    public const string GameScene = "Game";

    public GameEngine Engine { get; } = engine;

    /// <summary>Switches of the renderer's showcase scene; null plays the game.</summary>
    public ShowcaseOptions? Showcase { get; init; }

    /// <summary>The one level to play; null plays the catalogue from the saved progress.</summary>
    public int? Level { get; init; }

    /// <summary>Level objects to frame in turn before play (--look-at); null plays as usual.</summary>
    public IReadOnlyList<string>? LookAt { get; init; }

    /// <summary>Changes to the desktop channel's simulated ads (--ads LIST, already checked); null keeps the build settings.</summary>
    public string? Ads { get; init; }

    /// <summary>Turns the minor-protection gate on for this run (--minor-protection), with the build's hosts.</summary>
    public bool MinorProtection { get; init; }

    /// <summary>Picture every level of the catalogue at its start (--screenshot-levels).</summary>
    public bool PictureLevels { get; init; }

    /// <summary>The --screenshot-levels tour once the scene is built.</summary>
    public LevelScreenshotTour? LevelTour { get; private set; }

    /// <summary>The --look-at tour once the scene is built.</summary>
    public LookAtTour? Tour { get; private set; }

    /// <summary>The showcase's director once the scene is built.</summary>
    public ShowcaseDirector? ShowcaseDirector { get; private set; }

    public void LoadFirstScene()
    {
        if (Ads != null)
        {
            var config = AppConfigAsset.For(Engine);
            AppConfigAsset.Use(Engine, config with { DESKTOP_ADS = config.DESKTOP_ADS.With(Ads, out _) ?? config.DESKTOP_ADS });
        }

        if (MinorProtection)
        {
            var config = AppConfigAsset.For(Engine);
            AppConfigAsset.Use(Engine, config with { MINOR_PROTECTION = config.MINOR_PROTECTION with { Enabled = true } });
        }

        Engine.Scenes.Register(GameScene, BuildGameScene);
        Engine.Scenes.LoadScene(GameScene);
    }

    private void BuildGameScene(GameEngine engine)
    {
        if (Showcase == null)
        {
            GameSceneBuilder.Build(engine, Level is { } level ? [level] : null);
            if (PictureLevels)
            {
                LevelTour = new GameObject("LevelScreenshotTour").AddComponent<LevelScreenshotTour>();
            }

            if (LookAt != null)
            {
                Tour = new GameObject("LookAtTour").AddComponent<LookAtTour>();
                Tour.Names = LookAt;
            }

            return;
        }

        var managers = new GameObject("Managers");
        managers.AddComponent<TimeManager>();
        managers.AddComponent<SoundManager>();
        if (Showcase.Models)
        {
            ModelShowcase.Build();
            return;
        }

        ShowcaseDirector = ShowcaseScene.Build(engine, Showcase);
        if (Showcase.Ui)
        {
            Platform.UI.ShowcaseUi.Build();
        }
    }
}
