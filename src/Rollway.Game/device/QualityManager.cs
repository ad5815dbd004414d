using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// The graphics quality tiers. This holds what the ball needs of it: the physics-step scale factor
/// <see cref="maxAcceleration"/> (1 / (physics step × 60)) and its broadcast; the tiers themselves, which the game
/// controller re-applies after each level reveal, join it later.
/// </summary>
public class QualityManager : SceneSingleton<QualityManager>
{
    /// <summary>Raised with <see cref="maxAcceleration"/> each time a tier is applied.</summary>
    public static event Action<float> maxAccelerationUpdate = delegate { };

    public float maxAcceleration = 1f;

    // The ball was tuned at 60 steps a second: the factor keeps its speed change per step what it was there.
    protected override void Awake() => ApplyPhysicsStep();

    protected override void Start()
    {
        ApplyPhysicsStep();

        // The start-up is over: a new install or update is noticed now.
        if (AppVersionManager.Instance is { } version)
        {
            version.Init();
        }
    }

    /// <summary>Publishes the acceleration scale for the current physics step to the ball.</summary>
    public void ApplyPhysicsStep()
    {
        maxAcceleration = 1f / (Time.fixedDeltaTime * 60f);
        maxAccelerationUpdate(maxAcceleration);
    }

    /// <summary>Re-applies the current tier's settings.</summary>
    public void UpdateQualitySettings() => ApplyPhysicsStep();

    /// <summary>Fits the camera's cull distances to the tier.</summary>
    public void SetClosefit()
    {
    }
}
