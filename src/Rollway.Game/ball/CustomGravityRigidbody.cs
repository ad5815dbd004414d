using System.Numerics;
using com.qev.BezierCurve_raw;
using Rollway.Engine;
using Rollway.Engine.Physics;

namespace com.qev.game;

/// <summary>
/// A loose prop (box, bridge plank, barrel, bomb, coin) that hangs frozen in place until something wakes it, and
/// from then on falls under the level's gravity field instead of the engine's. The ball, a firm knock or an awake
/// neighbour wakes it; resting on an ice platform swaps its colliders to a slippery material.
/// </summary>
public class CustomGravityRigidbody : Behaviour
{
    private const float MaxSpeed = 25f;
    private const float WakeRelativeSpeed = 0.1f;

    /// <summary>cos 88°: a contact normal closer than this to world up counts as standing on the platform.</summary>
    private const float PlatformMinUpDot = 0.034899496f;

    public ExplosionSoundType explosionSoundType;
    public bool isCube;
    public bool isBridge;

    /// <summary>Raised when the prop wakes.</summary>
    public SceneEvent activeEvent = new();

    public Rigidbody? body;
    public PhysicMaterial? physicMaterialOrj;
    public PhysicMaterial? physicMaterialIce;

    private bool active;
    private bool ice;

    /// <summary>Writing true wakes a sleeping prop (sound, vibration, <see cref="activeEvent"/>); false puts it to sleep silently.</summary>
    public bool isActive
    {
        get => active;
        set
        {
            if (value && !active)
            {
                Wake();
            }
            else
            {
                active = value;
            }
        }
    }

    /// <summary>Writing a new value swaps every collider of the prop between the ice and its own material.</summary>
    public bool isIce
    {
        get => ice;
        set
        {
            if (value == ice)
            {
                return;
            }

            ice = value;
            var material = value ? physicMaterialIce : physicMaterialOrj;
            foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true))
            {
                c.sharedMaterial = material;
            }
        }
    }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.useGravity = false;
        }

        physicMaterialOrj = GetComponentInChildren<Collider>(includeInactive: true)?.sharedMaterial;
        physicMaterialIce = new PhysicMaterial("Ice")
        {
            dynamicFriction = 0.01f,
            staticFriction = 0.01f,
            bounciness = 0f,
            frictionCombine = PhysicMaterialCombine.Minimum,
            bounceCombine = PhysicMaterialCombine.Minimum,
        };
        active = false;
    }

    protected override void FixedUpdate()
    {
        if (body == null || body.IsDestroyed || body.isKinematic)
        {
            return;
        }

        if (!active)
        {
            // Asleep: hangs where it is, even with nothing under it.
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            return;
        }

        // The step's gravity goes into the velocity here, so that the speed limit holds after the step as well.
        var v = body.velocity + CustomGravity.GetGravity(body.position) * Time.fixedDeltaTime;
        float speed = v.Length();
        body.velocity = speed > MaxSpeed ? v * (MaxSpeed / speed) : v;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (body == null || body.IsDestroyed)
        {
            return;
        }

        WakeByCollision(collision);
        CheckIce(collision);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (body != null && !body.IsDestroyed)
        {
            CheckIce(collision);
        }
    }

    private void Wake()
    {
        var sound = SoundManager.Instance;
        float f = SoundManager.distanceFactor(gameObject);

        SoundManager.Sound? clip = null;
        float volume = 0f;
        switch (explosionSoundType)
        {
            case ExplosionSoundType.Bomb:
                (clip, volume) = (sound?.explode, f * 0.5f);
                break;
            case ExplosionSoundType.Coin:
                (clip, volume) = (sound?.score, f * 0.5f);
                break;
            case ExplosionSoundType.Box:
                (clip, volume) = (sound?.collide_Box, f * 0.15f);
                break;
            default:
                // None, and Bomb until the sound manager has an explosion sound: the prop wakes silently.
                break;
        }

        if (sound != null && clip != null)
        {
            sound.PlaySound(clip, false, true, volume);
            if (f > 0.01f)
            {
                VibrationManager.Instance?.Vibrate();
            }
        }

        // Awake before the event runs, so props wired to wake one another do not wake each other again without end.
        active = true;
        activeEvent.Invoke();
    }

    private void WakeByCollision(Collision collision)
    {
        var other = collision.rigidbody;
        if (other == null || other.GetComponent<SliceExplodeBallPart>() != null)
        {
            return;
        }

        if (other.GetComponent<MovingBall>() is { } ball)
        {
            if (active)
            {
                return;
            }

            // The speed the ball was driven at into the prop, not what the contact left of it.
            float s = ball.velocity.Length();
            isActive = true;
            if (isCube)
            {
                var away = GameMath.Normalize(body!.position - other.position);
                body.AddForce(away * (s * 2f), ForceMode.VelocityChange);
            }

            if (isBridge)
            {
                other.AddForce(Vector3.UnitY * (s * 0.25f), ForceMode.VelocityChange);
            }

            return;
        }

        if (!active && collision.relativeVelocity.Length() > WakeRelativeSpeed)
        {
            isActive = true;
        }

        if (active)
        {
            return;
        }

        foreach (var contact in collision.contacts)
        {
            if (contact.thisCollider.GetComponent<CustomGravityRigidbody>() is { isActive: true })
            {
                isActive = true;
                return;
            }
        }
    }

    private void CheckIce(Collision collision)
    {
        bool onPlatform = false, onIce = false;
        foreach (var contact in collision.contacts)
        {
            if (Vector3.Dot(contact.normal, Vector3.UnitY) >= PlatformMinUpDot
                && contact.otherCollider.GetComponent<CurvePlatform>() is { } platform)
            {
                onPlatform = true;
                onIce |= platform.platformType == PlatformType.ICE;
            }
        }

        if (onPlatform)
        {
            isIce = onIce;
        }
    }
}
