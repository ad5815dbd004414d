using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>Plays the effects under a muzzle (flash, smoke) each time its shooter fires from it.</summary>
public class MuzzleFlash : Behaviour
{
    public Shooter? shooter;

    private readonly Dictionary<Transform, ParticleSystem[]> effects = [];
    private Shooter? listening;

    protected override void OnEnable()
    {
        if (shooter != null && listening == null)
        {
            shooter.Fired += Play;
            listening = shooter;

            // The effects of every muzzle are found now, so the first shot from each in play finds nothing anew.
            foreach (var muzzle in shooter.bulletRoots)
            {
                if (muzzle != null)
                {
                    Effects(muzzle);
                }
            }
        }
    }

    protected override void OnDisable()
    {
        if (listening != null)
        {
            listening.Fired -= Play;
        }

        listening = null;
    }

    private void Play(Transform muzzle)
    {
        foreach (var s in Effects(muzzle))
        {
            s.Play();
        }
    }

    private ParticleSystem[] Effects(Transform muzzle)
    {
        if (!effects.TryGetValue(muzzle, out var systems))
        {
            systems = muzzle.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
            effects[muzzle] = systems;
        }

        return systems;
    }
}
