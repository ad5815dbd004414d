namespace Rollway.Engine.Physics;

/// <summary>
/// The physics world's ear on one transform: the bodies whose pose or colliders follow it (usually one; several
/// static colliders on one object each own a body). A change queues the watch once for the next transform sync,
/// except a change the world makes itself by writing that same body's simulated pose.
/// </summary>
internal sealed class TransformWatch(PhysicsWorld world, Transform transform) : ITransformWatcher
{
    public readonly PhysicsWorld world = world;
    /// <summary>The transform listened to; a watch no body needs any more goes back to the world's pool.</summary>
    public Transform transform = transform;

    /// <summary>One entry per reason to watch (a body's own transform, a child collider's), so removal is by count.</summary>
    public readonly List<PhysicsBody> bodies = new(1);

    public bool queued;

    public void TransformChanged(Transform t)
    {
        if (queued)
        {
            return;
        }

        var writer = world.writingBody;
        if (writer is not null)
        {
            bool others = false;
            for (int i = 0; i < bodies.Count; i++)
            {
                others |= bodies[i] != writer;
            }

            if (!others)
            {
                return;
            }
        }

        queued = true;
        world.QueueMoved(this);
    }
}
