using Rollway.Engine;

namespace com.qev.game;

/// <summary>The main menu's tap prompt: a press anywhere starts play, as the prompt's button does.</summary>
public sealed class TapToPlayPrompt : Behaviour
{
    protected override void Update()
    {
        var game = GameManager.Instance;
        if (game != null && game.gameState == GameState.Create && !game.IsBuildingLevel && InputManager.Instance?.GetInputDown() == true)
        {
            game.TapToPlay();
        }
    }
}
