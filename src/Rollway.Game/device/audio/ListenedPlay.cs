using Rollway.Engine;
using Rollway.Engine.Audio;

namespace com.qev.game;

/// <summary>
/// A stretch of real play heard through the null device: the game scene with one level, the autopilot playing it
/// lap after lap (a finished lap rebuilds the level at once) and every frame's audio rendered by an
/// <see cref="AudioMixer"/>, as the player would hear it. For checks and measurements of the game's mix.
/// </summary>
public static class ListenedPlay
{
    public static ListenedTake Play(GameEngine engine, int level, float seconds, float frameTime = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(engine);

        // The clips are made on the thread pool; the take starts once they are there, as a player's first level would.
        SoundBank.Shared.Wait();
        var game = GameSceneBuilder.Build(engine, [level], levelLoadAsync: false);
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.game = game;

        var mixer = new AudioMixer(engine);
        var runner = new HeadlessRunner(engine, frameTime);
        var samples = new float[(int)MathF.Ceiling(seconds * mixer.SampleRate)];
        int laps = 0;
        int done = 0;
        double due = 0;
        while (done < samples.Length)
        {
            runner.Frame();
            due += frameTime * mixer.SampleRate;
            int n = Math.Min((int)Math.Round(due) - done, samples.Length - done);
            if (n > 0)
            {
                mixer.Render(samples.AsSpan(done, n));
                done += n;
            }

            if (game.isGameComplete)
            {
                laps++;
                pilot.ResetProgress();
                game.RestartLevel();
            }
        }

        return new ListenedTake(samples, mixer.SampleRate, new Dictionary<AudioClip, int>(mixer.LoopWraps), laps);
    }
}
