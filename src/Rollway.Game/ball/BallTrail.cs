using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// A soft trail of fading puffs behind the ball once it rolls fast: none below <see cref="startSpeed"/>, growing to
/// <see cref="rateOverDistance"/> puffs a metre at <see cref="fullSpeed"/>. Sits on a particle system under the ball.
/// </summary>
public class BallTrail : Behaviour
{
    public float startSpeed = 2.5f;
    public float fullSpeed = 6f;
    public float rateOverDistance = 8f;

    private ParticleSystem? system;
    private Rigidbody? body;

    protected override void Awake()
    {
        system = GetComponent<ParticleSystem>();
        body = GetComponentInParent<Rigidbody>();
        if (system != null)
        {
            system.emission.rateOverDistance = rateOverDistance;
            system.emission.rateOverDistanceMultiplier = 0f;
        }
    }

    protected override void Update()
    {
        if (system == null || body == null)
        {
            return;
        }

        float speed = body.velocity.Length();
        float k = Math.Clamp((speed - startSpeed) / MathF.Max(fullSpeed - startSpeed, 0.01f), 0f, 1f);
        system.emission.rateOverDistanceMultiplier = k * k * (3f - 2f * k);
    }
}
