using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// A loose prop that falls under the level's gravity field once something wakes it, and hangs frozen in place
/// until then.
/// </summary>
public class CustomGravityRigidbody : Behaviour
{
    private bool active;

    /// <summary>Writing true wakes a sleeping prop; false puts it to sleep silently.</summary>
    public bool isActive
    {
        get => active;
        set => active = value;
    }
}
