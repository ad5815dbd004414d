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
    {
        Fill(collision);
    }

    internal CollisionData(Rigidbody? rigidbody, Collider? collider, Vector3 point, Vector3 normal)
    {
        Fill(rigidbody, collider, point, normal);
    }

    /// <summary>Rewrites the record from a collision; the ball keeps one record and refills it every step.</summary>
    public void Fill(Collision collision)
    {
        bool any = collision.contactCount > 0;
        var first = any ? collision.GetContact(0) : default;
        Fill(collision.rigidbody, any ? first.otherCollider : null, any ? first.point : Vector3.Zero, any ? first.normal : Vector3.Zero);
    }

    private void Fill(Rigidbody? rigidbody, Collider? collider, Vector3 point, Vector3 normal)
    {
        useDirectionRotation = useDirectionOnlyForward = false;
        directionRotation = 0;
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
