using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// The tap prompt's catch area: while the prompt shows, a press anywhere starts play, and the same drag steers the
/// ball. A press on a button, or while one of <see cref="blockers"/> (the panels that sit over the prompt) is open,
/// belongs to that button or panel instead.
/// </summary>
public sealed class TapToPlayArea : Behaviour
{
    public List<GameObject> blockers = [];

    protected override void Update()
    {
        var game = GameManager.Instance;
        if (game == null || game.gameState != GameState.Create || game.IsBuildingLevel || InputManager.Instance?.GetInputDown() != true)
        {
            return;
        }

        if (UiSystem.Of(Engine).pressedSelectable != null)
        {
            return;
        }

        foreach (var panel in blockers)
        {
            if (panel != null && panel.activeInHierarchy)
            {
                return;
            }
        }

        game.TapToPlay();
    }
}
