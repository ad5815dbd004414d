using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// The pop and sparkle of a coin being taken, which bursts where the coin is. The effect moves out of the coin (which
/// hides the moment it is taken) to the coin's parent as play starts, so taking a coin moves nothing in the scene.
/// Called by the coin's pickup before it hides; safe to call again.
/// </summary>
public class CoinPop : Behaviour
{
    /// <summary>The sparkles; the flash and any other particle systems under it burst with it.</summary>
    public ParticleSystem? fx;

    private ParticleSystem[] systems = [];

    protected override void Awake()
    {
        if (fx != null)
        {
            systems = fx.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        }
    }

    protected override void Start() => Detach();

    public void Pop()
    {
        if (fx == null)
        {
            return;
        }

        Detach();
        var t = fx.transform;
        t.position = transform.position;
        foreach (var s in systems)
        {
            if (s != null)
            {
                s.Stop();
                s.Play();
            }
        }
    }

    private void Detach()
    {
        if (fx != null && fx.transform.parent == transform)
        {
            fx.transform.SetParent(transform.parent, worldPositionStays: true);
        }
    }
}
