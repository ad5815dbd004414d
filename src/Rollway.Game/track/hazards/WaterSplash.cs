using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;

namespace com.qev.game;

/// <summary>
/// The trigger volume of a water or lava surface: whatever falls in splashes (at most six splashes of this surface
/// at once) and is held to 1 unit per second while inside; the ball is told it is in water.
/// </summary>
public class WaterSplash : Behaviour
{
    /// <summary>How far above the surface a splash is placed.</summary>
    public static float waterWeight = 0.01f;

    private const int MaxSplashes = 6;
    private const float MaxSpeed = 1f;

    public GameObject? splashTemplate;

    private readonly List<GameObject> splashList = new(MaxSplashes);

    // The surface's own splashes, made with the level and shown again once played out, so a splash in play makes nothing.
    private readonly List<GameObject> spares = new(MaxSplashes);

    /// <summary>The splashes of this surface still playing.</summary>
    public int LiveSplashes
    {
        get
        {
            Prune();
            return splashList.Count;
        }
    }

    protected override void Start()
    {
        if (splashTemplate == null || splashTemplate.GetComponent<SplashEffect>() == null)
        {
            return;
        }

        splashTemplate.SetActive(false);

        // A copy of the surface gets lists of its own, with no room in them yet.
        splashList.EnsureCapacity(MaxSplashes);
        spares.EnsureCapacity(MaxSplashes);
        var parent = LevelParent();
        for (int i = 0; i < MaxSplashes; i++)
        {
            var copy = Instantiate(splashTemplate, parent);
            copy.GetComponent<SplashEffect>()!.keep = true;

            // On and off once now: its particle systems make their pools as they first come on, and that should
            // be with the level rather than at the first splash in play.
            copy.SetActive(true);
            copy.SetActive(false);
            spares.Add(copy);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.attachedRigidbody;
        if (body == null)
        {
            return;
        }

        Splash(other);

        // Braked from the step it comes in, so nothing inside is ever faster than the limit.
        Brake(other, body);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.attachedRigidbody;
        if (body != null)
        {
            Brake(other, body);
        }
    }

    private static void Brake(Collider other, Rigidbody body)
    {

        if (!body.isKinematic)
        {
            var v = body.velocity;
            float speed = v.Length();
            if (speed > MaxSpeed)
            {
                body.velocity = v * (MaxSpeed / speed);
            }
        }

        var ball = other.GetComponent<MovingBall>();
        if (ball != null)
        {
            ball.OnWater = true;
            if (ball.velocity.Length() > MaxSpeed)
            {
                ball.velocity = body.velocity;
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var ball = other.GetComponent<MovingBall>();
        if (ball != null)
        {
            ball.OnWater = false;
        }
    }

    private void Splash(Collider other)
    {
        if (splashTemplate == null)
        {
            return;
        }

        Prune();
        if (splashList.Count >= MaxSplashes)
        {
            return;
        }

        var at = other.transform.position;
        var where = new Vector3(at.X, transform.position.Y - transform.localPosition.Y + waterWeight, at.Z);
        splashList.Add(SpareSplash(where) ?? SplashEffect.Play(splashTemplate, where, LevelParent()));

        var sound = SoundManager.Instance;
        float f = SoundManager.distanceFactor(other.gameObject);
        var p = transform.parent;
        bool lava = p != null && p.GetComponent<Lava>() != null;
        if (sound != null)
        {
            sound.PlaySound(lava ? sound.lavaSplash : sound.waterSplash, false, true, f * (lava ? 0.35f : 0.15f));
        }

        if (f > 0.01f && other.GetComponent<MovingBall>() != null)
        {
            var vibration = VibrationManager.Instance;
            if (vibration != null)
            {
                vibration.Vibrate();
            }
        }
    }

    private GameObject? SpareSplash(Vector3 position)
    {
        foreach (var spare in spares)
        {
            if (spare != null && !spare.activeSelf)
            {
                spare.transform.position = position;
                spare.SetActive(true);
                return spare;
            }
        }

        return null;
    }

    private static Transform? LevelParent()
    {
        var game = GameManager.Instance;
        return game != null && game.level != null ? game.level.transform : null;
    }

    /// <summary>A splash that has played out (destroyed or switched off) no longer counts against the limit.</summary>
    private void Prune()
    {
        for (int i = splashList.Count - 1; i >= 0; i--)
        {
            var s = splashList[i];
            if (s == null || !s.activeSelf)
            {
                splashList.RemoveAt(i);
            }
        }
    }
}
