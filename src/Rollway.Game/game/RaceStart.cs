using Rollway.Engine;

namespace com.qev.game;

/// <summary>The overlay before a replayed level starts: each time it shows, its clock restarts and it fires its event.</summary>
public class RaceStart : Behaviour
{
    public float timer;
    public SceneEvent finishEvent = new();

    protected override void OnEnable()
    {
        timer = 0f;
        finishEvent.Invoke();
    }
}
