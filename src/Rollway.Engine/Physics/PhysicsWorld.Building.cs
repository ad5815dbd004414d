using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Rollway.Engine.Physics;

/// <summary>Turning colliders, bodies and hinges into the library's bodies, shapes and joints.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Applies additions, removals and shape changes made since the last step.</summary>
    internal void Flush()
    {
        if (pending.Count > 0)
        {
            // Attaching may queue nothing new, but iterate by index in case it does.
            for (int i = 0; i < pending.Count; i++)
            {
                var c = pending[i];
                if (c.rt.registered && !c.IsDestroyed)
                {
                    Attach(c);
                }
            }

            pending.Clear();
        }

        if (massDirty)
        {
            massDirty = false;
            for (int i = 0; i < bodies.Count; i++)
            {
                if (bodies[i].massDirty)
                {
                    bodies[i].ApplyMass();
                }
            }
        }

        if (roomDirty)
        {
            roomDirty = false;
            MakeRoom();
        }

        if (jointsDirty)
        {
            jointsDirty = false;
            foreach (var j in joints)
            {
                if (!j.rt.built)
                {
                    BuildJoint(j);
                }
            }
        }
    }

    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody r && !r.removed && r.rt.body != null)
                {
                    return r;
                }
            }
        }

        return null;
    }

    private void Attach(Collider c)
    {
        var rb = FindRigidbody(c);
        PhysicsBody? target = rb?.rt.body;
        if (target == null)
        {
            // A static collider owns its own body; keep it if it already has one.
            target = c.rt.body is { IsStatic: true } own ? own : CreateStaticBody(c);
        }

        if (c.rt.body != target)
        {
            if (c.rt.body != null)
            {
                EndPairsOf(c);
                Detach(c);
            }

            target.colliders.Add(c);
            c.rt.body = target;
            c.rt.attached = rb;
            if (!ReferenceEquals(c.transform, target.transform))
            {
                Watch(c.transform, target);
            }

            if (c is MeshCollider)
            {
                meshColliders.Add(c);
            }
        }

        Build(c);
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        PhysicsBody pb;
        var kept = c.rt.parked;
        c.rt.parked = null;
        if (kept != null && Rejoin(kept))
        {
            pb = kept;
            pb.transform = c.transform;
        }
        else if (reserveWorld == world && staticReserve.TryPop(out var made))
        {
            pb = made;
            pb.transform = c.transform;
            pb.jbody.Tag = pb;
        }
        else
        {
            var jb0 = world.CreateRigidBody();
            RememberDefaults(jb0);
            pb = new PhysicsBody(this, jb0, null, c.transform);
            Subscribe(pb);
        }

        var jb = pb.jbody;

        // Pose first: moving a body wakes it for the library's full sleep delay (a second), and an awake static body
        // keeps all its triangles in the broad phase's per-step update. Turning it static afterwards lets it fall
        // asleep at the next step.
        jb.Position = c.transform.position.ToJ();
        jb.Orientation = c.transform.rotation.ToJ();
        jb.MotionType = MotionType.Static;
        roomDirty = true;
        pb.syncedRevision = c.transform.Revision;
        pb.index = bodies.Count;
        bodies.Add(pb);
        Watch(pb.transform, pb);
        return pb;
    }

    // Static bodies made as a level is built, for props retired in play: a zone takes a loose prop's rigid body away
    // and leaves its colliders where they are, each then on a static body of its own.
    // It is topped up when rigid bodies join (a level being built), not when one of its bodies is taken in play.
    private const int StaticReserve = 4;
    private readonly Stack<PhysicsBody> staticReserve = new(StaticReserve);
    private World? reserveWorld;
    private bool reserveDue;

    /// <summary>Fills the reserve of static bodies for the library world in use, with room for their contacts.</summary>
    private void ReserveStaticBodies(int contacts)
    {
        reserveDue = false;
        if (reserveWorld != world)
        {
            reserveWorld = world;
            staticReserve.Clear();
        }

        while (staticReserve.Count < StaticReserve)
        {
            var jb = world.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            var pb = new PhysicsBody(this, jb, null, null!);
            Subscribe(pb);
            jb.Tag = null; // not one of the world's bodies until taken
            staticReserve.Push(pb);
        }

        foreach (var pb in staticReserve)
        {
            LibraryRoom(pb.jbody, contacts, 0, 0);
        }
    }

    /// <summary>
    /// Takes a collider out of its body (and drops the body if it was the collider's own static one). With
    /// <paramref name="keepShapes"/>, shapes taken out of a moving body are kept for the collider's return.
    /// </summary>
    private void Detach(Collider c, bool keepShapes = false)
    {
        var pb = c.rt.body;
        if (pb == null)
        {
            pending.Remove(c);
            return;
        }

        if (pb.IsStatic)
        {
            // The collider's own body: dropping the body drops its shapes (one by one would cost a big mesh dearly).
            foreach (var s in c.rt.shapes)
            {
                shapeOwners.Remove(s.ShapeId);
            }

            c.rt.spare.Clear();
            if (keepShapes)
            {
                // Kept with the body for the collider's return (a pooled spark switched off and on).
                (c.rt.shapes, c.rt.spare) = (c.rt.spare, c.rt.shapes);
            }
            else
            {
                c.rt.shapes.Clear();
            }
        }
        else
        {
            RemoveShapes(c, keepShapes);
        }

        pb.colliders.Remove(c);
        if (!ReferenceEquals(c.transform, pb.transform))
        {
            Unwatch(c.transform, pb);
        }

        if (c is MeshCollider)
        {
            meshColliders.Remove(c);
        }

        c.rt.body = null;
        c.rt.attached = null;
        c.rt.built = false;
        if (pb.IsStatic)
        {
            RemoveBody(pb);
            c.rt.parked = pb;
        }
        else
        {
            pb.MarkMassDirty();
            ApplySurface(pb);
        }
    }

    private void RemoveShapes(Collider c, bool keep = false)
    {
        var pb = c.rt.body;
        var shapes = c.rt.shapes;
        c.rt.spare.Clear();
        if (pb == null || shapes.Count == 0)
        {
            shapes.Clear();
            return;
        }

        foreach (var s in shapes)
        {
            shapeOwners.Remove(s.ShapeId);
        }

        if (shapes.Count <= FewShapes)
        {
            // One by one: the library's call for a batch builds a set of them each time.
            for (int i = 0; i < shapes.Count; i++)
            {
                pb.jbody.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
            }
        }
        else
        {
            pb.jbody.RemoveShapes(shapes, MassInertiaUpdateMode.Preserve);
        }

        if (keep)
        {
            (c.rt.shapes, c.rt.spare) = (c.rt.spare, shapes);
        }
        else
        {
            shapes.Clear();
        }
    }

    private const int FewShapes = 8;

    /// <summary>(Re)creates a collider's shapes from its parameters and its pose relative to its body.</summary>
    private void Build(Collider c)
    {
        var pb = c.rt.body!;
        RelativePose(c, pb, out var pos, out var rot, out var scale);
        if (c is SphereCollider sphere && c.rt.spare.Count == 0 && pos == c.rt.bodyPosition && rot == c.rt.bodyRotation
            && scale == c.rt.scale && sphere.ResizeShapeInPlace(scale))
        {
            // Only the radius changed (a ball that grows): the shape takes it in place, keeping its contacts and
            // triggers, and nothing is made anew.
            c.rt.poseRevision = c.transform.Revision;
            pb.MarkMassDirty();
            pb.MarkPoseChanged();
            return;
        }

        // The library's contacts belong to the old shapes and go. Trigger pairs stay and are looked at again after
        // the coming step: a ball that grows inside a zone has not left it and come back.
        EndContactPairsOf(c);
        pb.MarkPoseChanged();
        if (c.rt.spare.Count > 0 && c.rt.shapes.Count == 0 && pos == c.rt.bodyPosition && rot == c.rt.bodyRotation && scale == c.rt.scale
            && (c is not MeshCollider mc || (mc.sharedMesh?.Revision ?? -1) == c.rt.meshRevision) && Renumber(c.rt.spare))
        {
            // Back in the same place after a spell out of the world: the very shapes it had, numbered as new ones
            // would be, so the library orders their contacts as it would have those of new shapes.
            (c.rt.shapes, c.rt.spare) = (c.rt.spare, c.rt.shapes);
        }
        else
        {
            RemoveShapes(c, keep: true);
            c.rt.bodyPosition = pos;
            c.rt.bodyRotation = rot;
            c.rt.scale = scale;
            if (c.rt.spare.Count > 0 && c.Refit(c.rt.spare, pos, rot, scale) && Renumber(c.rt.spare))
            {
                // The shapes it had, resized or moved (a shot growing as it flies), numbered as new ones would be.
                (c.rt.shapes, c.rt.spare) = (c.rt.spare, c.rt.shapes);
            }
            else
            {
                c.rt.spare.Clear();
                c.CreateShapes(this, pos, rot, scale);
            }
        }

        c.rt.poseRevision = c.transform.Revision;
        var shapes = c.rt.shapes;
        if (shapes.Count > FewShapes)
        {
            pb.jbody.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        }
        else
        {
            for (int i = 0; i < shapes.Count; i++)
            {
                pb.jbody.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
            }
        }

        foreach (var s in shapes)
        {
            shapeOwners[s.ShapeId] = c;
        }

        c.rt.built = true;
        pb.MarkMassDirty();
        pb.MarkPoseChanged();
        ApplySurface(pb);
        if (pb.component is not null)
        {
            pb.jbody.SetActivationState(true);
        }
    }

    private static bool renumbering = true;

    /// <summary>
    /// Gives kept shapes the ids new ones would get now, in the order they would be made (a placed shape's inner
    /// shape first). The library orders a contact's bodies by these ids, and that order decides how the solver rounds;
    /// a shape coming back with its old id would make a level play differently from one whose shape is made anew.
    /// False when this library version keeps the id elsewhere: then the shapes are made anew.
    /// </summary>
    private static bool Renumber(List<RigidBodyShape> shapes)
    {
        if (!renumbering)
        {
            return false;
        }

        try
        {
            foreach (var s in shapes)
            {
                if (s is TransformedShape t)
                {
                    ShapeIdOf(t.OriginalShape) = World.RequestId();
                }

                ShapeIdOf(s) = World.RequestId();
            }

            return true;
        }
        catch (MissingFieldException)
        {
            renumbering = false;
            return false;
        }
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);

    private static void RelativePose(Collider c, PhysicsBody pb, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        var ct = c.transform;
        scale = ct.lossyScale;
        if (ReferenceEquals(ct, pb.transform))
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
            return;
        }

        var inv = Quaternion.Conjugate(pb.transform.rotation);
        pos = Vector3.Transform(ct.position - pb.transform.position, inv);
        rot = Quaternion.Normalize(inv * ct.rotation);
    }

    /// <summary>The library combines surfaces by taking the larger value; give each body the largest of its colliders
    /// so a contact starts from at least the value the combine rule will ask for.</summary>
    private static void ApplySurface(PhysicsBody pb)
    {
        float friction = 0f;
        float bounce = 0f;
        foreach (var c in pb.colliders)
        {
            friction = MathF.Max(friction, c.Surface.dynamicFriction);
            bounce = MathF.Max(bounce, c.Surface.bounciness);
        }

        pb.jbody.Friction = friction;
        pb.jbody.Restitution = bounce;
    }

    private void BuildJoint(HingeJoint j)
    {
        var own = j.GetComponent<Rigidbody>();
        if (own is null && !j.rt.warned)
        {
            j.rt.warned = true;
            Engine.Log.Warning($"Hinge joint on '{j.Name}' has no rigid body on its object; it connects once one is added.");
        }

        var b2 = own is not null && !own.removed ? own.rt.body : null;
        var connected = j.connectedBody;
        var b1 = connected is not null ? connected.rt.body : null;
        if (b2 is null || (connected is not null && b1 is null) || b1 == b2)
        {
            return; // waits until both bodies are in the world
        }

        var centre = j.transform.TransformPoint(j.anchor);
        var joint = new Jitter2.Dynamics.Constraints.HingeJoint(world, b1?.jbody ?? world.NullBody, b2.jbody, centre.ToJ(), j.WorldAxis().ToJ(),
            Jitter2.Dynamics.Constraints.AngularLimit.Full, Jitter2.Dynamics.Constraints.JointDrive.Motor);
        joint.HingeAngle.LimitSoftness = 0.0001f;
        j.rt.joint = joint;
        j.rt.body1 = b1;
        j.rt.body2 = b2;
        j.rt.built = true;
        j.ApplyDrive();
        j.ApplyLimits();
    }

    private static void DestroyJoint(HingeJoint j)
    {
        if (j.rt.joint != null)
        {
            j.rt.joint.Remove();
        }

        j.rt.joint = null;
        j.rt.body1 = j.rt.body2 = null;
        j.rt.built = false;
    }
}
