using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// A one-shot effect (a splash, a burst) that removes itself once every particle system under it has played out, so
/// the surface that made it can make another.
/// </summary>
public class SplashEffect : Behaviour
{
    /// <summary>The longest the effect may live, whatever its particles do.</summary>
    public float maxLifetime = 4f;

    /// <summary>Kept for another play: switched off when played out instead of removed.</summary>
    public bool keep;

    private ParticleSystem[] systems = [];
    private float age;

    /// <summary>A copy of an effect template shown at a point (under <paramref name="parent"/>, if given).</summary>
    public static GameObject Play(GameObject template, Vector3 position, Transform? parent)
    {
        template.SetActive(false);
        var copy = Instantiate(template, parent);
        copy.transform.position = position;
        copy.SetActive(true);
        return copy;
    }

    protected override void Awake() => systems = GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    // A kept copy's particle systems play again as it is shown (they play on enable), and its clock starts over.
    protected override void OnEnable() => age = 0f;

    protected override void Update()
    {
        age += Time.deltaTime;
        bool alive = false;
        foreach (var s in systems)
        {
            alive |= s.IsAlive();
        }

        if ((!alive && age > 0.05f) || age >= maxLifetime)
        {
            if (keep)
            {
                gameObject.SetActive(false);
            }
            else
            {
                Destroy(gameObject);
            }
        }
    }
}
