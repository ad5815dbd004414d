using System.Numerics;
using Rollway.Engine.Physics;

namespace com.qev.BezierCurve_raw;

/// <summary>The ball's record of its latest collision with a platform, turned into a track frame in the next step.</summary>
public sealed class CollisionData
{
    public Rigidbody? rigidbody;
    public Collider? collider;
    public Vector3 point;
    public Vector3 normal;
    public bool useDirectionRotation;
    public bool useDirectionOnlyForward;
    public float directionRotation;

    public CollisionData(Collision collision)
        : this(
            collision.rigidbody,
            collision.contactCount > 0 ? collision.GetContact(0).otherCollider : null,
            collision.contactCount > 0 ? collision.GetContact(0).point : Vector3.Zero,
            collision.contactCount > 0 ? collision.GetContact(0).normal : Vector3.Zero)
    {
    }

    internal CollisionData(Rigidbody? rigidbody, Collider? collider, Vector3 point, Vector3 normal)
    {
        this.rigidbody = rigidbody;
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        var platform = collider?.GetComponent<CurvePlatform>();
        if (platform != null)
        {
            useDirectionRotation = platform.useDirectionRotation;
            useDirectionOnlyForward = platform.useDirectionOnlyForward;
            directionRotation = platform.directionRotation < 0 ? platform.directionRotation + 360f : platform.directionRotation;
        }
    }
}
