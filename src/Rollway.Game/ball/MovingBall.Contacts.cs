/*
 * Folds one collision into the ball's per-step state in a single pass over its contacts, then
 * publishes the result and applies a push. Slope tests read upAxis and minGroundDotProduct, so
 * both must be set beforehand. The ground count is only ever added to here, so it builds up over
 * several collisions.
 */
using com.qev.BezierCurve_raw;
using Rollway.Engine;
using Rollway.Engine.Physics;

namespace com.qev.game;

public partial class MovingBall
{
    /// <summary>
    /// Gathers one collision's contacts into the current step: ground within the slope limit, the platform's normal,
    /// fence and ice flags and body, the killing-ground timer, and a small push back from the impact.
    /// </summary>
    public void EvaluateCollision(Collision collision)
    {
        bool onPlatform = false, fence = false, ice = false;
        Rigidbody? found = null;
        bool bodyFound = false;
        float dt = Time.fixedDeltaTime;
        for (int i = 0; i < collision.contactCount; i++)
        {
            var contact = collision.GetContact(i);
            var other = contact.otherCollider.gameObject;
            var n = contact.normal;
            if (System.Numerics.Vector3.Dot(upAxis, n) >= minGroundDotProduct)
            {
                var platform = other.GetComponent<CurvePlatform>();
                if (platform != null)
                {
                    contactNormal += n;
                    contactNormalAlign += n;
                    fence |= platform.IsFence;
                    ice |= platform.platformType == PlatformType.ICE;
                    // The flag, not a null test, marks the first platform contact as decided,
                    // since a platform without a rigidbody validly yields null.
                    if (!bodyFound)
                    {
                        found = other.GetComponent<Rigidbody>() ?? contact.otherCollider.attachedRigidbody;
                        bodyFound = true;
                    }

                    onPlatform = true;
                }

                // Counts any contact within the slope limit, though only platforms feed the
                // normals.
                groundContactCount++;
            }

            if (other.GetComponent<RestartGround>() != null)
            {
                // Adds a full step per killing contact: two at a 0.02 s step add 0.04 s, while a
                // contact with anything else zeroes the timer.
                onPlatformTimer += dt;
                if (onPlatformTimer > onPlatformTime)
                {
                    foreach (var zone in FindObjectsOfType<DetectionZone>())
                    {
                        if (zone.restartLevel)
                        {
                            zone.RestartGround(0.05f);
                            break;
                        }
                    }

                    onPlatformTimer = 0;
                }
            }
            else
            {
                onPlatformTimer = 0;
            }
        }

        OnPlatform = onPlatform;
        // Without a platform contact, connectedBody, OnFence, isIce and collisionData keep their
        // earlier values.
        if (onPlatform)
        {
            connectedBody = found;
            OnFence = fence;
            isIce = ice;
            if (collisionData == null)
            {
                collisionData = new CollisionData(collision);
            }
            else
            {
                collisionData.Fill(collision);
            }
        }
        else
        {
            contactNormal = contactNormalAlign = upAxis;
        }

        if (OnFence)
        {
            // On a fence only the alignment normal is levelled; contactNormal keeps its sum.
            contactNormalAlign = upAxis;
        }

        var otherBody = collision.rigidbody;
        // An impulse of length 4 gives a push of 1 against it for bodiless or animated colliders,
        // and 0.6 along it for other bodies.
        float factor = otherBody == null || otherBody.GetComponent<IAnimatedPart>() != null ? -0.25f : 0.15f;
        var push = collision.impulse * factor;
        if (push != System.Numerics.Vector3.Zero)
        {
            body.AddForce(push, ForceMode.Impulse);
        }
    }
}
