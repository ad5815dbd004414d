namespace Rollway.Engine.Physics;

/// <summary>The engine's rigid-body world, stepped once per physics step by the engine loop.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(GameEngine engine)
    {
        Engine = engine;
    }

    public GameEngine Engine { get; }

    /// <summary>Advances the simulation by one step and delivers trigger and collision callbacks.</summary>
    internal void Step(float dt)
    {
        _ = dt;
    }

    /// <summary>Writes the drawn pose of interpolated bodies for the frame (blend of the last two steps).</summary>
    internal void Interpolate(float factor)
    {
        _ = factor;
    }

    public void Dispose()
    {
    }
}
