using Rollway.Engine;

namespace com.qev.game;


/// <summary>
/// Plays one level headless with the autopilot, from the tap to the end of the track, with the ground and difficulty
/// the shipped catalogue gives that level. A fall counts whether a death zone restarts the ball or the ball drops well
/// below the track (then the run restarts the level itself); reaching the finish zone or the end of the track ends the
/// run, and it gives up after <c>maxSeconds</c> of play.
/// </summary>
public static class AutopilotRun
{
    public static AutopilotResult Play(GameEngine engine, int level, float maxSeconds = 120f, float frameTime = 1f / 60f)
        => Play(engine, level, null, null, maxSeconds, frameTime);

    /// <param name="ground">The ground to play with; none takes the catalogue's (water when the catalogue lacks the level).</param>
    /// <param name="difficulty">The difficulty to play with; none takes the catalogue's (easy when it lacks the level).</param>
    /// <param name="levelLoadAsync">Load the level in the background, as the game does, instead of at once.</param>
    public static AutopilotResult Play(GameEngine engine, int level, LevelGroundType? ground, LevelDifficultyType? difficulty, float maxSeconds = 120f, float frameTime = 1f / 60f, bool levelLoadAsync = false)
    {
        var game = GameSceneBuilder.Build(engine, [level], levelLoadAsync);
        var shipped = engine.Assets.Exists(LevelCatalogue.DefaultPath) ? LevelCatalogue.Read(engine) : null;
        var listed = shipped == null ? null : LevelCatalogue.Find(shipped, level);
        var wantGround = ground ?? listed?.levelGround ?? LevelGroundType.WATER;
        var wantDifficulty = difficulty ?? listed?.levelDifficulty ?? LevelDifficultyType.EASY;
        if (LevelManager.Instance is { } levels)
        {
            foreach (var entry in levels.levelIdLists.SelectMany(l => l.levelIdLists).Distinct())
            {
                entry.levelGround = wantGround;
                entry.levelDifficulty = wantDifficulty;
            }

            // The scene may have built the level already with other variants: build it again from a fresh template.
            if (game.level != null && (game.level.levelGround != wantGround || game.level.levelDifficulty != wantDifficulty))
            {
                levels.currentLevel = null;
                game.RestartLevel();
            }
        }

        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.game = game;
        var runner = new HeadlessRunner(engine, frameTime);
        if (!runner.Until(() => game.isGamePlay, 10f) || game.level == null)
        {
            return new AutopilotResult(level, false, 0f, 0);
        }

        int falls = 0;
        float played = 0f;
        var path = new PathChecksum();
        float floor = LowestPoint(game.level) - 5f;
        bool wasPlaying = true;
        while (played < maxSeconds)
        {
            runner.Frame();
            if (game.movingBall != null)
            {
                path.Add(game.movingBall.transform.position);
            }

            if (game.isGameComplete)
            {
                return new AutopilotResult(level, true, played, falls, Path: path.Value);
            }

            if (!game.isGamePlay)
            {
                // Play stopped without the finish: a death zone has put the ball back at its checkpoint.
                if (wasPlaying && !game.IsBuildingLevel)
                {
                    falls++;
                    pilot.ResetProgress();
                }

                wasPlaying = false;

                // A restart that never comes back to play would otherwise spin here for good.
                played += engine.Time.unscaledDeltaTime;
                continue;
            }

            wasPlaying = true;
            played += engine.Time.deltaTime;
            var ball = game.movingBall!;
            if (pilot.Progress > 0.99f)
            {
                return new AutopilotResult(level, true, played, falls, Path: path.Value);
            }

            if (ball.transform.position.Y < floor)
            {
                falls++;
                pilot.ResetProgress();
                game.RestartLevel();
                runner.Until(() => game.isGamePlay, 10f);
            }
        }

        return new AutopilotResult(level, false, played, falls, Path: path.Value);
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
