namespace Rollway.Engine;

/// <summary>Drives an engine frame by frame with a fixed frame time and no window, for tests, tools and benchmarks.</summary>
public sealed class HeadlessRunner(GameEngine engine, float frameTime = 1f / 60f)
{
    public GameEngine Engine { get; } = engine;

    public float FrameTime { get; set; } = frameTime;

    public void Frame() => Engine.Tick(FrameTime);

    public void Frames(int count)
    {
        for (int i = 0; i < count && !Engine.QuitRequested; i++)
        {
            Engine.Tick(FrameTime);
        }
    }

    /// <summary>Runs frames until this much real (unscaled) time has passed.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds (checked after each frame); false if it did not within the time.</summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < limit && !Engine.QuitRequested; i++)
        {
            if (condition())
            {
                return true;
            }

            Engine.Tick(FrameTime);
        }

        return condition();
    }
}
