namespace com.qev.game;

/// <summary>
/// A gun: fires pooled bullets from its muzzles, all at once (<see cref="syncFire"/>) or one after another. Switching
/// it off takes every bullet back; switching it on again fires at once and restarts the timer.
/// </summary>
public class Gun : Shooter
{
    public bool syncFire;

    private bool isActive;
    private bool isInit;
    private bool started;

    protected override void Start()
    {
        started = true;
        StartFiring();
    }

    protected override void OnEnable()
    {
        // The first enabling comes before the level has placed the gun; Start fires that first shot.
        if (started)
        {
            StartFiring();
        }
    }

    protected override void OnDisable()
    {
        isActive = false;
        StopRoutine(FireCo);
        FireCo = null;
        if (poolManager != null)
        {
            poolManager.releaseObjects();
        }
    }

    public override bool FiresAllMuzzles => syncFire;

    public override void FireBullet()
    {
        if (!syncFire)
        {
            base.FireBullet();
            return;
        }

        foreach (var muzzle in bulletRoots)
        {
            FireBullet(muzzle);
        }

        fireId = 0;
    }

    private void StartFiring()
    {
        if (isActive)
        {
            return;
        }

        if (!isInit)
        {
            if (!WarmPool())
            {
                return;
            }

            isInit = true;
        }

        FireBullet();
        StartTimer();
        isActive = true;
    }
}
