using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Engine.Rendering;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// Tells the window when the game's picture holds still, so it can draw at its idle frame rate: game time is frozen
/// (the pause menu, or the main menu at rest), no level is being built or revealed, no ad covers the game, the ball
/// showroom is closed and none of the screens' animations is playing. The main menu left alone for
/// <see cref="restSeconds"/> comes to rest: the level's game time stops (its coins stop turning) until the first
/// input or the menu's end, which start it again in the same frame.
/// </summary>
public sealed class StillScreen : Behaviour
{
    public GameManager? game;

    /// <summary>The screens' animators; any one playing moves the picture.</summary>
    public readonly List<UiAnimator> animators = [];

    /// <summary>Seconds (real time) of the main menu without input before it rests.</summary>
    public float restSeconds = 3f;

    private float untouched;
    private bool resting;

    /// <summary>The main menu is at rest, its game time stopped.</summary>
    public bool isResting => resting;

    protected override void LateUpdate()
    {
        var g = game;
        bool quiet = g != null && Quiet(g);
        bool onMenu = quiet && g!.gameState == GameState.Create && g.uiID == 0 && g.mainUI != null && g.mainUI.activeInHierarchy;
        untouched = onMenu ? untouched + Time.unscaledDeltaTime : 0f;
        if (onMenu && !resting && untouched >= restSeconds && Time.timeScale > 0f)
        {
            resting = true;
            Time.timeScale = 0f;
        }
        else if (!onMenu && resting)
        {
            Wake();
        }

        if (quiet && Time.timeScale <= 0f)
        {
            IdleFrameRate.Of(Engine).ReportStill();
        }
    }

    protected override void OnDisable()
    {
        if (resting)
        {
            Wake();
        }
    }

    private void Wake()
    {
        resting = false;
        // Only the rest's own stop is undone: time the game has frozen or started since is left as it is.
        if (Time.timeScale <= 0f && game != null && !game.timePause)
        {
            Time.timeScale = 1f;
        }
    }

    private bool Quiet(GameManager g)
    {
        var input = InputState.Of(Engine);
        if (g.IsBuildingLevel || g.isAdOpen || input.isCovered || IdleFrameRate.HadInput(input))
        {
            return false;
        }

        if (g.characterSelectionUI != null && g.characterSelectionUI.activeInHierarchy)
        {
            return false;
        }

        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a != null && a.isActiveAndEnabled && a.isPlaying)
            {
                return false;
            }
        }

        return true;
    }
}
