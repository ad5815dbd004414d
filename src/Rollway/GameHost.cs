using com.qev.game;
using Rollway.Engine;

namespace Rollway;

/// <summary>The composition root: registers the game's scenes in build order and starts the first.</summary>
public sealed class GameHost(GameEngine engine)
{
    public const string GameScene = "Game";

    public GameEngine Engine { get; } = engine;

    public void LoadFirstScene()
    {
        Engine.Scenes.Register(GameScene, BuildGameScene);
        Engine.Scenes.LoadScene(GameScene);
    }

    private static void BuildGameScene(GameEngine engine)
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<TimeManager>();
        managers.AddComponent<SoundManager>();
    }
}
