using System.Numerics;

namespace Rollway.Engine.Physics;

/// <summary>
/// What a collision callback receives: the other collider and body, the contacts of the step, the total impulse and
/// the relative velocity. The engine reuses one record per touching pair and receiver, so copy what you need to keep
/// beyond the callback.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> contactList;

    internal Collision(int capacity = 4)
    {
        contactList = new(capacity);
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The body the other collider is attached to, if any.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The receiver's own collider in this pair.</summary>
    public Collider thisCollider { get; internal set; } = null!;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public int contactCount => contactList.Count;

    /// <summary>The contacts of this step; empty in an exit callback.</summary>
    public ContactPointList contacts => new(contactList);

    public ContactPoint GetContact(int index) => contactList[index];

    /// <summary>Copies the contacts into <paramref name="into"/> and returns how many were written.</summary>
    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(into.Length, contactList.Count);
        for (int i = 0; i < n; i++)
        {
            into[i] = contactList[i];
        }

        return n;
    }

    /// <summary>
    /// The total impulse the other collider applied to the receiver during the step (the sum of the contacts' normal
    /// impulses along their normals), in newton seconds. Divide by the step to get a force.
    /// </summary>
    public Vector3 impulse { get; internal set; }

    /// <summary>The other body's velocity minus the receiver's, as they were before the step (the approach speed).</summary>
    public Vector3 relativeVelocity { get; internal set; }
}
