using System.Numerics;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// A shooter's pooled projectile: the root stays at the muzzle while its child body flies, growing from
/// <see cref="scaleFirst"/> to its own scale over its first unit of flight. It goes back to its pool when its body is
/// gone (a death zone switches it off) or when the shooter releases everything.
/// </summary>
public class Bullet : Behaviour, IPoolReleasable
{
    public PoolManager? poolManager;
    public CustomGravityRigidbody? customGravityRigidbody;
    public bool useFixedVelocity;
    public Vector3 fixedVelocity;
    public bool anim;
    public Vector3 scaleFirst;
    public Vector3 scaleOrj = Vector3.One;

    protected override void Awake()
    {
        if (customGravityRigidbody == null)
        {
            Log.Error($"Bullet '{Name}' has no customGravityRigidbody: it cannot fly.");
            return;
        }

        var t = customGravityRigidbody.transform;
        scaleOrj = t.localScale;
        t.localScale = scaleFirst;
        anim = true;
    }

    public void Fire(PoolManager? poolManager, bool useFixedVelocity, Vector3 fixedVelocity)
    {
        this.poolManager = poolManager;
        this.useFixedVelocity = useFixedVelocity;
        this.fixedVelocity = fixedVelocity;
        if (customGravityRigidbody == null)
        {
            return;
        }

        customGravityRigidbody.gameObject.SetActive(true);
        if (customGravityRigidbody.body != null)
        {
            customGravityRigidbody.body.velocity = Vector3.Zero;
        }

        customGravityRigidbody.isActive = true;
        anim = true;
    }

    protected override void FixedUpdate()
    {
        var g = customGravityRigidbody;
        if (g == null)
        {
            return;
        }

        if (anim)
        {
            float d = Vector3.Distance(transform.position, g.transform.position);
            if (d < 1f)
            {
                g.transform.localScale = Vector3.Lerp(scaleFirst, scaleOrj, d);
            }
            else
            {
                g.transform.localScale = scaleOrj;
                anim = false;
            }
        }

        if (!g.isActiveAndEnabled)
        {
            ReleaseObject();
        }
        else if (useFixedVelocity && g.body != null)
        {
            g.body.velocity = fixedVelocity;
        }
    }

    public void ReleaseObject()
    {
        var g = customGravityRigidbody;
        if (g != null)
        {
            g.isActive = false;
            if (g.body != null)
            {
                g.body.velocity = Vector3.Zero;
            }

            g.transform.localPosition = Vector3.Zero;
            g.transform.localRotation = Quaternion.Identity;
            g.transform.localScale = scaleFirst;
        }

        anim = false;
        if (poolManager != null)
        {
            poolManager.releaseObject(gameObject);
        }
        else
        {
            gameObject.SetActive(false);
        }
    }

    /// <summary>A scene-event target (a bullet that hits the ball); the pool has nothing to do for it.</summary>
    public void ExplodeBall()
    {
        if (poolManager != null)
        {
            poolManager.ExplodeBall();
        }
    }
}
