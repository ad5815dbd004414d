using System.Numerics;
using com.qev.BezierCurve_raw;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using Rollway.Engine.UI;
using static Rollway.Engine.GameMath;

namespace com.qev.game;

public partial class MovingBall
{
    /// <summary>The rolling sound's volume and pitch by the ball's share of its speed limit (0..1).</summary>
    public KeyframeCurve? rollingSoundVolumeCurve;

    public KeyframeCurve? rollingSoundPitchCurve;

    /// <summary>Configured with the scene; drives nothing.</summary>
    public KeyframeCurve? mainMusicPitchCurve;

    /// <summary>The spark a hard impact throws (a one-shot particle effect).</summary>
    public GameObject? spark;

    /// <summary>Impacts weaker than this are silent.</summary>
    private const float ImpactThreshold = 3f;

    // Sparks are few and short: a small ring of copies is played over and over, so hard hits allocate nothing.
    private const int SparkCopies = 4;
    private readonly ParticleSystem?[] sparks = new ParticleSystem?[SparkCopies];
    private GameObject? sparkHolder;
    private int nextSpark;

    /// <summary>How many sparks impacts have thrown (what a watcher of the ball can count).</summary>
    public int sparkCount { get; private set; }

    /// <summary>The knock of a hard contact: metal on fences, a thud elsewhere, a vibration tap and a spark.</summary>
    public void UpdateImpactSound(Collision collision)
    {
        float m = collision.impulse.Length();
        if (m <= ImpactThreshold)
        {
            return;
        }

        float f = SoundManager.distanceFactor(gameObject);
        float v = f * Math.Clamp(m / 10f, 0f, 0.05f);
        var sound = SoundManager.Instance;
        var platform = collision.gameObject.GetComponent<CurvePlatform>();
        if (platform != null)
        {
            if (sound != null)
            {
                sound.PlaySound(platform.IsFence ? sound.collide_Metal : sound.collide_Box, false, false, v);
            }

            if (f <= 0.01f)
            {
                return;
            }
        }
        else
        {
            if (f <= 0.01f)
            {
                return;
            }

            if (sound != null)
            {
                sound.PlaySound(sound.collide_Box, false, false, v);
            }
        }

        VibrationManager.Instance?.Vibrate();
        Spark(collision);
    }

    /// <summary>Throws a spark at the collision's first contact, facing along its impulse.</summary>
    public void Spark(Collision collision)
    {
        if (spark == null || collision.contactCount == 0)
        {
            return;
        }

        var system = NextSpark();
        if (system == null)
        {
            return;
        }

        var t = system.transform;
        t.position = collision.GetContact(0).point;
        var facing = Normalize(collision.impulse);
        if (facing != Vector3.Zero)
        {
            t.rotation = LookRotation(facing, MathF.Abs(facing.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        }

        system.Stop();
        system.Play();
        sparkCount++;
    }

    /// <summary>
    /// The rolling sound, every physics step: a sphere probe under the ball finds the surface it rolls on; the road
    /// and the fence each have their clip, and the volume and pitch follow the speed.
    /// </summary>
    private void UpdateRollingSound()
    {
        var sound = SoundManager.Instance;
        var source = sound != null ? sound.rollfxSource : null;
        if (sound == null || source == null)
        {
            return;
        }

        float volume = 0f;
        bool hit = Engine.Physics.SphereCast(body.position, ballRadius - 0.01f, -lastContactNormal, out var ground,
            probeDistance + 0.01f, groundLayerMask, QueryTriggerInteraction.Ignore);
        if (hit)
        {
            float s = (body.velocity - 0.5f * lastConnectionVelocity).Length();
            float share = maxSpeed > 0 ? Math.Clamp(s, 0f, maxSpeed) / maxSpeed : 0f;
            if (s > 0.01f)
            {
                var platform = ground.collider != null ? ground.collider.gameObject.GetComponent<CurvePlatform>() : null;
                var clip = (platform != null && platform.IsFence ? sound.rollingBall_02 : sound.rollingBall_01).clip;
                if (clip != null)
                {
                    if (source.clip != clip)
                    {
                        source.Stop();
                        source.clip = clip;
                        source.loop = true;
                        source.Play();
                    }
                    else if (!source.isPlaying)
                    {
                        source.Play();
                    }
                }

                volume = (rollingSoundVolumeCurve?.Evaluate(share) ?? share) * 0.2f;
                source.pitch = rollingSoundPitchCurve?.Evaluate(share) ?? 1f;
            }
        }

        source.volume = sound.isSoundOff ? 0f : volume * SoundManager.distanceFactor(gameObject);
    }

    /// <summary>Makes the ring of sparks now, with the scene, so the first hard hit in play makes nothing.</summary>
    private void WarmSparks()
    {
        if (spark == null || sparkHolder != null)
        {
            return;
        }

        {
            // Under a root of their own: sparks live on in the world while the ball moves on or the level is rebuilt.
            sparkHolder = new GameObject("BallSparks");
            spark!.SetActive(false);
            for (int i = 0; i < SparkCopies; i++)
            {
                var copy = Instantiate(spark, sparkHolder.transform);
                var system = copy.GetComponent<ParticleSystem>();
                if (system == null)
                {
                    Log.Error($"The ball's spark '{spark.Name}' has no particle system; hard hits throw no sparks.");
                    Destroy(copy);
                    break;
                }

                system.main.playOnAwake = false;
                copy.SetActive(true);

                // One particle made and cleared gives the copy its particle store now rather than at its first hit.
                system.Emit(1);
                system.Clear();
                sparks[i] = system;
            }
        }
    }

    private ParticleSystem? NextSpark()
    {
        WarmSparks();
        var next = sparks[nextSpark];
        nextSpark = (nextSpark + 1) % SparkCopies;
        return next;
    }
}
