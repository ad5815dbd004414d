using System.Globalization;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>What an autopiloted run of a level came to.</summary>
public readonly record struct AutopilotResult(int Level, bool Finished, float GameSeconds, int Falls)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Level {Level}: {(Finished ? "finished" : "not finished")} in {GameSeconds:0.00} s of game time, {Falls} {(Falls == 1 ? "fall" : "falls")}");
}

/// <summary>
/// Plays one level headless with the autopilot, from the tap to the end of the track. A fall (the ball dropping
/// well below the track) restarts the level and is counted; the run gives up after <c>maxSeconds</c> of play.
/// </summary>
public static class AutopilotRun
{
    public static AutopilotResult Play(GameEngine engine, int level, float maxSeconds = 120f, float frameTime = 1f / 60f)
    {
        var game = GameSceneBuilder.Build(engine, [level], levelLoadAsync: false);
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.game = game;
        var runner = new HeadlessRunner(engine, frameTime);
        if (!runner.Until(() => game.isGamePlay, 10f) || game.level == null)
        {
            return new AutopilotResult(level, false, 0f, 0);
        }

        int falls = 0;
        float played = 0f;
        float floor = LowestPoint(game.level) - 5f;
        while (played < maxSeconds)
        {
            runner.Frame();
            if (!game.isGamePlay)
            {
                continue;
            }

            played += engine.Time.deltaTime;
            var ball = game.movingBall!;
            if (pilot.Progress > 0.99f)
            {
                return new AutopilotResult(level, true, played, falls);
            }

            if (ball.transform.position.Y < floor)
            {
                falls++;
                pilot.ResetProgress();
                game.RestartLevel();
                runner.Until(() => game.isGamePlay, 10f);
            }
        }

        return new AutopilotResult(level, false, played, falls);
    }

    private static float LowestPoint(Level level)
    {
        float lowest = float.MaxValue;
        foreach (var t in level.GetComponentsInChildren<Transform>())
        {
            lowest = MathF.Min(lowest, t.position.Y);
        }

        return lowest == float.MaxValue ? 0f : lowest;
    }
}
