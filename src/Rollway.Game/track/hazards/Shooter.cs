using System.Collections;
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;

namespace com.qev.game;

/// <summary>
/// What guns and spark throwers share: pooled bullets fired from muzzles on a fixed interval, each leaving along its
/// muzzle's up axis. The first shot leaves at once; the timer then fires again every <see cref="bulletFireTime"/>.
/// </summary>
public abstract class Shooter : Behaviour
{
    public PoolManager? poolManager;
    public GameObject? bulletTemplate;
    public List<Transform> bulletRoots = [];
    public float bulletFireTime;
    public bool useFixedVelocity;
    public float fixedVelocity;

    /// <summary>
    /// Shots made with the level: as many as can be in flight at once, so that a pool growing mid-level never builds
    /// a body in the middle of a run.
    /// </summary>
    public int poolSize = 1;

    protected Routine? FireCo;
    protected int fireId;

    /// <summary>Game time of the last shot (NaN before the first): when the next is due, for whoever times a pass.</summary>
    public float lastShotTime { get; private set; } = float.NaN;

    /// <summary>The muzzle the next single shot leaves from.</summary>
    public int NextMuzzle => bulletRoots.Count == 0 ? 0 : fireId % bulletRoots.Count;

    /// <summary>Whether every shot leaves from all muzzles at once.</summary>
    public virtual bool FiresAllMuzzles => false;

    /// <summary>Raised after every shot with the muzzle it left from (the muzzle flash listens).</summary>
    public event Action<Transform> Fired = delegate { };

    /// <summary>Warms the pool once; a pool another shooter made for the same template is used as it stands.</summary>
    protected bool WarmPool()
    {
        if (poolManager == null || bulletTemplate == null)
        {
            Log.Error($"{GetType().Name} '{Name}' needs a poolManager and a bulletTemplate to fire.");
            return false;
        }

        if (!poolManager.HasPool(bulletTemplate))
        {
            poolManager.warmPool(bulletTemplate, Math.Max(1, poolSize), transform, true);
            MakeBodiesAhead();
        }

        return true;
    }

    /// <summary>
    /// Shows every shot of the new pool to the physics world once, as the level is built, and puts it back: their
    /// bodies are made now and kept while they wait, not made at a shot's first flight in the middle of a run.
    /// </summary>
    private void MakeBodiesAhead()
    {
        int n = Math.Max(1, poolSize);
        var shots = new List<Bullet>(n);
        Collider? any = null;
        for (int i = 0; i < n; i++)
        {
            var shot = poolManager!.spawnObject(bulletTemplate!, transform.position, transform.rotation).GetComponent<Bullet>();
            if (shot == null || shot.customGravityRigidbody == null)
            {
                continue;
            }

            shot.poolManager = poolManager;
            shot.customGravityRigidbody.gameObject.SetActive(true);
            any ??= shot.customGravityRigidbody.GetComponent<Collider>();
            shots.Add(shot);
        }

        if (any != null)
        {
            // Reading bounds has the physics world take in what was switched on.
            _ = any.bounds;
        }

        foreach (var shot in shots)
        {
            shot.ReleaseObject();
        }
    }

    protected void StartTimer()
    {
        StopRoutine(FireCo);
        FireCo = StartRoutine(Fire(bulletFireTime));
    }

    /// <summary>The repeating timer: waits, fires, and goes on until the shooter is switched off.</summary>
    public IEnumerator Fire(float time)
    {
        var wait = new WaitForSeconds(MathF.Max(time, Time.fixedDeltaTime));
        while (true)
        {
            yield return wait;
            FireBullet();
        }
    }

    public virtual void FireBullet()
    {
        if (bulletRoots.Count == 0)
        {
            return;
        }

        if (fireId >= bulletRoots.Count)
        {
            fireId = 0;
        }

        FireBullet(bulletRoots[fireId]);
        fireId = (fireId + 1) % bulletRoots.Count;
    }

    /// <summary>One bullet from this muzzle, along its up axis.</summary>
    public void FireBullet(Transform muzzle)
    {
        if (poolManager == null || bulletTemplate == null || muzzle == null)
        {
            return;
        }

        var clone = poolManager.spawnObject(bulletTemplate, muzzle.position, muzzle.rotation);
        clone.SetActive(true);
        var bullet = clone.GetComponent<Bullet>();
        if (bullet != null)
        {
            bullet.Fire(poolManager, useFixedVelocity, muzzle.up * fixedVelocity);
        }

        lastShotTime = Time.time;
        Fired(muzzle);
    }
}
