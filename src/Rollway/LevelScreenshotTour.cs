using com.qev.game;
using Rollway.Engine;

namespace Rollway;

/// <summary>
/// --screenshot-levels: shows every level of the catalogue in turn (by progress, as a player reaches them) at its start (revealed, waiting for the tap),
/// under the sky it shows in play, and holds each for <see cref="HoldFrames"/> frames. <see cref="Framed"/> fires
/// with the level's number in the frame whose picture shows it; the next level is built in the frame after.
/// </summary>
public sealed class LevelScreenshotTour : Behaviour
{
    /// <summary>Frames a revealed level is held before its picture: the fog, the cover and the menu have settled.</summary>
    public const int HoldFrames = 30;

    private int index = -1;
    private int held;
    private int count;

    /// <summary>The level numbers pictured so far, from 1, in order.</summary>
    public List<int> Shown { get; } = [];

    /// <summary>Every level has been pictured (or the game could not show one; see the log).</summary>
    public bool Done { get; private set; }

    /// <summary>The level's number (from 1) in the frame whose picture shows it at its start.</summary>
    public event Action<int>? Framed;

    protected override void LateUpdate()
    {
        var game = GameManager.Instance;
        if (Done || game == null)
        {
            return;
        }

        if (index < 0)
        {
            // The opening list plays once and the later lists follow it: one pass over every list shows each level.
            count = LevelManager.Instance is { } levels ? levels.levelIdLists.Sum(l => l.levelIdLists.Count) : 0;
            if (count == 0)
            {
                Log.Error("--screenshot-levels: the catalogue holds no levels.");
                Done = true;
                return;
            }

            index = 0;
            if (game.levelId != 0)
            {
                game.LevelSelect(0);
            }
        }

        if (game.levelError is { } error)
        {
            Log.Error($"--screenshot-levels: level {index + 1} could not be built: {error}");
            Done = true;
            return;
        }

        if (!Revealed(game))
        {
            held = 0;
            return;
        }

        if (++held == HoldFrames)
        {
            Shown.Add(index + 1);
            Framed?.Invoke(index + 1);
            return;
        }

        if (held > HoldFrames)
        {
            if (++index >= count)
            {
                Done = true;
                Log.Info($"Pictured {count} levels.");
                return;
            }

            held = 0;
            game.LevelSelect(index);
        }
    }

    private static bool Revealed(GameManager game)
        => game.gameState == GameState.Create && !game.IsBuildingLevel && game.level != null
           && (game.Restart_UI == null || !game.Restart_UI.activeSelf);
}
