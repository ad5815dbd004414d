using System.Globalization;
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// Plays the catalogue through the game's whole loop as a player does, with nothing but the pointer: a tap on the
/// main menu starts the level, the <see cref="Autopilot"/> steers it to the finish, and on the level-complete panel
/// the button that leads on is pressed where it is drawn. A rate prompt in the way is put off with its own button; a
/// run out of balls is restarted with the panel's button. The game saves progress and coins as it always does.
/// Each level ends in one <see cref="AutopilotResult"/> with the coins the panel showed and the wallet after them.
/// </summary>
public sealed class AutopilotCampaign : Behaviour
{
    /// <summary>The panel's buttons that lead to the next level, whichever of them its layout shows.</summary>
    private static readonly string[] WayOn = ["NextAwesome", "Next", "Continue", "Collect"];

    /// <summary>Real seconds a player takes to read a screen before pressing on it.</summary>
    private const float ReadSeconds = 0.5f;

    /// <summary>Real seconds a screen may sit without anything leading on before the run gives up.</summary>
    private const float StuckSeconds = 30f;

    private readonly List<AutopilotResult> results = [];
    private Pending pending;
    private float waited;
    private float idle;
    private float played;
    private int falls;
    private int level;
    private bool wasPlaying;
    private bool onPanel;
    private bool panelPressed;

    public GameManager? game;
    public Autopilot? pilot;

    /// <summary>Levels to play before stopping; 0 plays on until one is not finished.</summary>
    public int levels;

    /// <summary>Seconds of play a level may take before it counts as not finished.</summary>
    public float maxSeconds = 120f;

    /// <summary>Raised as each level ends, finished or not.</summary>
    public event Action<AutopilotResult>? LevelEnded;

    private enum Pending
    {
        None,
        Tap,
        Click,
    }

    public IReadOnlyList<AutopilotResult> Results => results;

    /// <summary>True once the levels asked for are played, or one was not finished.</summary>
    public bool Done { get; private set; }

    /// <summary>True when every level played was finished.</summary>
    public bool AllFinished => results.TrueForAll(static r => r.Finished);

    /// <summary>Adds the campaign and its steering autopilot to a game scene.</summary>
    public static AutopilotCampaign Attach(GameManager game, int levels, float maxSeconds = 120f)
    {
        ArgumentNullException.ThrowIfNull(game);
        var go = new GameObject("AutopilotCampaign");
        var pilot = go.AddComponent<Autopilot>();
        pilot.game = game;
        pilot.startsPlay = false;
        var campaign = go.AddComponent<AutopilotCampaign>();
        campaign.game = game;
        campaign.pilot = pilot;
        campaign.levels = levels;
        campaign.maxSeconds = maxSeconds;
        InputState.Of(game.Engine).scriptedPointer ??= new ScriptedPointer();
        return campaign;
    }

    // After every Update, so the frame's state changes (play started, the finish, the panel) are all seen.
    protected override void LateUpdate()
    {
        if (Done || game == null)
        {
            return;
        }

        var device = InputState.Of(Engine).scriptedPointer ??= new ScriptedPointer();
        float step = Time.unscaledDeltaTime;
        if (pending != Pending.None)
        {
            // A tap that started play stays down: the autopilot takes it over as its drag, as a player's finger does.
            if (!(pending == Pending.Tap && game.isGamePlay))
            {
                device.Release();
            }

            pending = Pending.None;
            waited = 0f;
        }

        if (game.isGamePlay)
        {
            wasPlaying = true;
            idle = 0f;
            played += Time.deltaTime;
            if (played >= maxSeconds)
            {
                End(new AutopilotResult(level, false, played, falls));
            }

            return;
        }

        if (game.isGameComplete)
        {
            wasPlaying = false;
            OnComplete(device, step);
            return;
        }

        if (wasPlaying && !game.IsBuildingLevel)
        {
            // Play stopped short of the finish: a death has put the ball back at its checkpoint.
            falls++;
            pilot?.ResetProgress();
        }

        wasPlaying = false;
        if (onPanel)
        {
            // The panel's button took: the next level is being built.
            onPanel = false;
            played = 0f;
            falls = 0;
            pilot?.ResetProgress();
        }

        WaitForTap(device, step);
    }

    private void OnComplete(ScriptedPointer device, float step)
    {
        var g = game!;
        if (g.uiID != 5 || g.completeUI?.activeInHierarchy != true)
        {
            // Rolling out past the finish until the panel comes up.
            Idle(step);
            return;
        }

        if (!onPanel)
        {
            onPanel = true;
            panelPressed = false;
            waited = 0f;
            idle = 0f;
            End(new AutopilotResult(level, true, played, falls, ShownCoins(), CoinManager.Instance?.coins ?? 0));
            if (Done)
            {
                return;
            }
        }

        if (g.IsBuildingLevel || g.Restart_UI?.activeSelf == true)
        {
            // The press took and the next level is on its way behind the cover.
            Idle(step);
            return;
        }

        // Once pressed, press again only when nothing came of it for a good while, as a player would.
        if (!panelPressed || waited >= 4 * ReadSeconds)
        {
            panelPressed |= Press(device, WayOnButton(), step);
        }
        else
        {
            waited += step;
            Idle(step);
        }
    }

    private void WaitForTap(ScriptedPointer device, float step)
    {
        var g = game!;
        if (g.gameState != GameState.Create || g.IsBuildingLevel || g.Restart_UI?.activeSelf == true)
        {
            Idle(step);
            return;
        }

        level = g.levelId + 1;
        if (g.rateUs_UI?.activeInHierarchy == true)
        {
            Press(device, ButtonIn(g.rateUs_UI, "Later"), step);
            return;
        }

        if (g.noBallslUI?.activeInHierarchy == true)
        {
            Press(device, ButtonIn(g.noBallslUI, "Restart"), step);
            return;
        }

        // A tap on open ground below the middle, where no menu button sits: the press alone starts play.
        waited += step;
        Idle(step);
        if (waited >= ReadSeconds)
        {
            var screen = InputState.Of(Engine).screenSize;
            device.Press(new Vector2(screen.X * 0.5f, screen.Y * 0.45f));
            pending = Pending.Tap;
        }
    }

    /// <summary>Presses the button where it is drawn, once a player would have read the screen; the release follows next frame.</summary>
    private bool Press(ScriptedPointer device, Button? button, float step)
    {
        waited += step;
        Idle(step);
        if (button == null || !button.IsInteractable() || waited < ReadSeconds || button.GetComponent<RectTransform>() is not { } rect)
        {
            return false;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        device.Press(new Vector2(centre.X, centre.Y));
        pending = Pending.Click;
        return true;
    }

    private void Idle(float step)
    {
        idle += step;
        if (idle >= StuckSeconds)
        {
            Engine.Log.Error($"Autopilot: level {level.ToString(CultureInfo.InvariantCulture)} is stuck on menu {game!.uiID.ToString(CultureInfo.InvariantCulture)}, with nothing there that leads on.");
            End(new AutopilotResult(level, false, played, falls));
        }
    }

    private void End(AutopilotResult result)
    {
        results.Add(result);
        if (!result.Finished || (levels > 0 && results.Count >= levels))
        {
            Done = true;
            InputState.Of(Engine).scriptedPointer?.Release();
            if (pilot != null)
            {
                pilot.enabled = false;
            }
        }

        LevelEnded?.Invoke(result);
    }

    private int ShownCoins()
    {
        foreach (var label in game!.levelCompleteCollectedTexts)
        {
            if (label != null && int.TryParse(label.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown))
            {
                return shown;
            }
        }

        return game.coinsCollected;
    }

    private Button? WayOnButton()
    {
        foreach (var button in game!.completeUI!.GetComponentsInChildren<Button>())
        {
            if (Array.IndexOf(WayOn, button.Name) >= 0 && button.isActiveAndEnabled)
            {
                return button;
            }
        }

        return null;
    }

    private static Button? ButtonIn(GameObject panel, string name)
    {
        foreach (var button in panel.GetComponentsInChildren<Button>())
        {
            if (button.Name == name)
            {
                return button;
            }
        }

        return null;
    }
}
