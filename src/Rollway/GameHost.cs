using com.qev.game;
using Rollway.Engine;
using Rollway.Platform.Showcase;

namespace Rollway;

/// <summary>The composition root: registers the game's scenes in build order and starts the first.</summary>
public sealed class GameHost(GameEngine engine)
{
    public const string GameScene = "Game";

    public GameEngine Engine { get; } = engine;

    /// <summary>Switches of the showcase scene that stands in for the game's level until it exists.</summary>
    public ShowcaseOptions Showcase { get; init; } = new();

    /// <summary>The level to play; null shows the showcase scene.</summary>
    public int? Level { get; init; }

    /// <summary>The showcase's director once the scene is built.</summary>
    public ShowcaseDirector? ShowcaseDirector { get; private set; }

    public void LoadFirstScene()
    {
        Engine.Scenes.Register(GameScene, BuildGameScene);
        Engine.Scenes.LoadScene(GameScene);
    }

    private void BuildGameScene(GameEngine engine)
    {
        if (Level is { } level)
        {
            GameSceneBuilder.Build(engine, [level]);
            return;
        }

        var managers = new GameObject("Managers");
        managers.AddComponent<TimeManager>();
        managers.AddComponent<SoundManager>();
        ShowcaseDirector = ShowcaseScene.Build(engine, Showcase);
        if (Showcase.Ui)
        {
            Platform.UI.ShowcaseUi.Build();
        }
    }
}
