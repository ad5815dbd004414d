namespace com.qev.game;

/// <summary>
/// A spark thrower: like a gun it fires pooled sparks from its muzzles in turn on a fixed interval, but it warms its
/// pool and fires its first spark only when it first starts; switching it off just stops its timer with the object.
/// </summary>
public class Spark : Shooter
{
    private bool started;

    protected override void Start()
    {
        started = true;
        if (WarmPool())
        {
            FireBullet();
            StartTimer();
        }
    }

    protected override void OnEnable()
    {
        // Routines stop with the object; an enabled thrower picks its timer up again (without a shot of its own).
        if (started && poolManager != null && bulletTemplate != null)
        {
            StartTimer();
        }
    }
}
