using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// The pop and sparkle of a coin being taken: its effect leaves the coin (which hides at once) for the coin's parent
/// the first time, then bursts where the coin is. Called by the coin's pickup before it hides; safe to call again.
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

    public void Pop()
    {
        if (fx == null)
        {
            return;
        }

        var t = fx.transform;
        if (t.parent == transform)
        {
            t.SetParent(transform.parent, worldPositionStays: true);
        }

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
}
