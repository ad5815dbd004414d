/*
 * Carries a physics step from scene transforms to drawn poses. Step first takes in moved
 * transforms, then turns queued forces and kinematic targets into velocities, runs the library's
 * solver, writes the results back and finally sends callbacks. The list of step bodies gathered
 * before the solver runs is read again afterwards for poses and triggers, so the order of calls
 * matters. Interpolate runs separately, per frame, and blends the two latest poses that the steps
 * recorded.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Rollway.Engine.Physics;

/// <summary>One physics step: transforms in, forces and platform motion, the library's step, poses out.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Takes moved transforms into the world now: bodies and static colliders teleport to them.</summary>
    public void SyncTransforms()
    {
        Flush();
        var moved = MovedBodies();
        for (int i = 0; i < moved.Count; i++)
        {
            var pb = moved[i];
            if (pb.removed)
            {
                continue;
            }

            if (pb.transform.Revision != pb.syncedRevision)
            {
                pb.Teleport();
            }

            var list = pb.colliders;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c.transform.Revision != c.rt.poseRevision)
                {
                    RelativePose(c, pb, out var pos, out var rot, out var scale);
                    // Rebuilds only for a real change relative to the body: about 0.00001 units of
                    // offset or scale, or roughly a thousandth of a radian. The dot product is
                    // taken absolute because q and -q are the same rotation.
                    if (Vector3.DistanceSquared(pos, c.rt.bodyPosition) > 1e-10f
                        || MathF.Abs(Quaternion.Dot(rot, c.rt.bodyRotation)) < 0.9999999f
                        || Vector3.DistanceSquared(scale, c.rt.scale) > 1e-10f)
                    {
                        Build(c);
                    }
                    else
                    {
                        // The collider kept its place relative to the body, so its shapes still
                        // fit; noting the revision avoids comparing again until the transform next
                        // changes.
                        c.rt.poseRevision = c.transform.Revision;
                    }
                }
                else if (c is MeshCollider mc && (mc.sharedMesh?.Revision ?? -1) != c.rt.meshRevision)
                {
                    Build(c);
                }
            }
        }

        Flush();
    }

    /// <summary>Advances the simulation by one step and delivers trigger and collision callbacks.</summary>
    internal void Step(float dt)
    {
        // Written as a negation so that NaN is refused along with zero and negative steps; zero
        // would make 1 / dt infinite.
        if (disposed || !(dt > 0f))
        {
            return;
        }

        SyncTransforms();
        // Must advance before the trigger work, which stamps pairs with this number: a pair seen
        // in the previous step then no longer counts as confirmed.
        stepIndex++;
        foreach (var j in joints)
        {
            if (j.rt.built && j.useMotor && j.motor.freeSpin)
            {
                j.ApplyDrive();
            }
        }

        BeforeStep(dt);
        world.Step(dt, multiThreaded);
        TrackNewPairs();
        // Poses reach the transforms before any callback runs, and UpdateTriggers must precede
        // DispatchTriggers, which reads the seen and lost stamps it leaves.
        AfterStep();
        UpdateGround();
        UpdateTriggers();
        DispatchTriggers();
        DispatchCollisions();
    }

    /// <summary>
    /// Settles every velocity the solver starts from: kinematic bodies get the velocity that
    /// reaches their target, the others their accumulated pushes, and riders are adjusted last.
    /// </summary>
    private void BeforeStep(float dt)
    {
        float inv = 1f / dt;
        GatherStepBodies();
        for (int i = 0; i < stepBodies.Count; i++)
        {
            var pb = stepBodies[i];
            var r = pb.component;
            if (r is null)
            {
                continue;
            }

            var jb = pb.jbody;
            var rt = r.rt;
            if (!pb.hasHistory && r.interpolation == RigidbodyInterpolation.Interpolate)
            {
                // The blend of the first step starts from where the body is now.
                pb.currentPosition = jb.Position.ToV();
                pb.currentRotation = jb.Orientation.ToQ();
                pb.hasHistory = true;
            }

            if (r.isKinematic)
            {
                bool moving = rt.hasMovePosition || rt.hasMoveRotation;
                if (rt.hasMovePosition)
                {
                    // Covers the whole distance in one step: a target 0.5 units away with dt 0.02
                    // gives 25 units per second.
                    jb.Velocity = ((rt.movePosition - jb.Position.ToV()) * inv).ToJ();
                }
                else if (rt.movedLastStep)
                {
                    // Stops the body once after a move ends, or it would coast on. With no move
                    // last step either, the velocity is left alone.
                    jb.Velocity = default;
                }

                if (rt.hasMoveRotation)
                {
                    jb.AngularVelocity = (AngularVelocityTo(jb.Orientation.ToQ(), rt.moveRotation) * inv).ToJ();
                }
                else if (rt.movedLastStep)
                {
                    jb.AngularVelocity = default;
                }

                if (moving)
                {
                    jb.SetActivationState(true);
                }

                rt.movedLastStep = moving;
                rt.hasMovePosition = rt.hasMoveRotation = false;
            }
            else
            {
                // deltaV counts in full, accel only for the step's length: 2 and 10 with dt 0.02
                // give 2.2.
                var dv = rt.deltaV + rt.accel * dt;
                var dw = rt.deltaW + rt.angularAccel * dt;
                if (dv != Vector3.Zero || dw != Vector3.Zero)
                {
                    jb.Velocity += dv.ToJ();
                    jb.AngularVelocity += dw.ToJ();
                    if (!jb.IsActive)
                    {
                        jb.SetActivationState(true);
                    }

                    rt.deltaV = rt.deltaW = rt.accel = rt.angularAccel = Vector3.Zero;
                }
            }

            // Taken after the pushes but before the solver; the rider loop adds its own change to
            // keep this equal to the starting velocity.
            pb.preStepVelocity = jb.Velocity.ToV();
        }

        // Riders take on the change of their platform's motion (the platforms' velocities are final now).
        for (int i = 0; i < riderBodies.Count; i++)
        {
            var pb = riderBodies[i];
            if (pb.ground != null && pb.IsDynamic && pb.component!.carriedByKinematicBodies)
            {
                var vp = PointVelocity(pb.ground, pb.jbody.Position.ToV(), dt);
                // Only the change is added: a platform going from 0 to 3 gives its rider 3 once,
                // then nothing while its speed holds.
                var delta = vp - pb.groundPointVelocity;
                if (delta != Vector3.Zero)
                {
                    pb.jbody.Velocity += delta.ToJ();
                    pb.preStepVelocity += delta;
                }

                pb.groundPointVelocity = vp;
            }
        }
    }

    /// <summary>How fast the point of <paramref name="pb"/> under <paramref name="point"/> travels over the next step:
    /// its displacement, not its instantaneous velocity, so a rider on a turntable stays on its circle.</summary>
    internal static Vector3 PointVelocity(PhysicsBody pb, Vector3 point, float dt)
    {
        var v = pb.jbody.Velocity.ToV();
        var w = pb.jbody.AngularVelocity.ToV();
        float angle = w.Length() * dt;
        // Also keeps the axis below from being divided by a zero length.
        if (angle < 1e-9f)
        {
            return v;
        }

        var arm = point - pb.jbody.Position.ToV();
        // Follows the chord, not the tangent: a quarter turn in one step with an arm of 1 moves
        // the point about 1.41, not 1.57.
        var turned = Vector3.Transform(arm, Quaternion.CreateFromAxisAngle(w / w.Length(), angle));
        return v + (turned - arm) / dt;
    }

    /// <summary>The angular velocity (times the step) that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    private static Vector3 AngularVelocityTo(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // Both signs mean the same rotation; a positive W picks the shorter way, so 270 degrees
        // becomes 90 the other way.
        if (d.W < 0f)
        {
            d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        }

        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-9f)
        {
            return Vector3.Zero;
        }

        // s and W are the sine and cosine of half the angle. For a quarter turn both are about
        // 0.707, giving pi/4, doubled to pi/2.
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * angle;
    }

    private void AfterStep()
    {
        AddAwake();
        for (int i = 0; i < stepBodies.Count; i++)
        {
            var pb = stepBodies[i];
            var r = pb.component;
            if (r is null)
            {
                continue;
            }

            var jb = pb.jbody;
            bool active = jb.IsActive;
            // BeforeStep has already updated movedLastStep, so here it means a kinematic move in
            // this very step.
            bool moved = active || r.rt.movedLastStep;
            KeepVisiting(pb, active, r.rt.movedLastStep);
            if (r.interpolation == RigidbodyInterpolation.Interpolate)
            {
                var p = jb.Position.ToV();
                var q = jb.Orientation.ToQ();
                // A body that did not move in this step ends with both poses equal, which
                // Interpolate takes as being at rest.
                pb.previousPosition = pb.currentPosition;
                pb.previousRotation = pb.currentRotation;
                pb.currentPosition = p;
                pb.currentRotation = q;
                pb.hasHistory = true;
                AddFrameBody(pb);
            }
            else if (moved)
            {
                pb.WritePose(jb.Position.ToV(), jb.Orientation.ToQ());
            }
        }
    }

    /// <summary>Writes the drawn pose of interpolated bodies for the frame (blend of the last two steps).</summary>
    internal void Interpolate(float factor)
    {
        if (disposed)
        {
            return;
        }

        float t = Math.Clamp(factor, 0f, 1f);
        // Kept bodies are packed to the front in place; w never passes i, and the leftover tail is
        // cut after the loop.
        int w = 0;
        for (int i = 0; i < frameBodies.Count; i++)
        {
            var pb = frameBodies[i];
            if (pb.removed || pb.component is null || !pb.hasHistory || pb.component.interpolation != RigidbodyInterpolation.Interpolate)
            {
                // Cleared wherever a body is dropped, so the flag keeps matching its place in the
                // list.
                pb.inFrameList = false;
                continue;
            }

            // A teleport since the last step wins over the blend.
            if (pb.transform.Revision != pb.syncedRevision)
            {
                frameBodies[w++] = pb;
                continue;
            }

            // A body at rest shows the same pose every frame: write it once, then leave it until a step moves it.
            bool still = pb.previousPosition == pb.currentPosition && pb.previousRotation == pb.currentRotation;
            if (!(still && pb.restWritten))
            {
                var p = Vector3.Lerp(pb.previousPosition, pb.currentPosition, t);
                var q = Quaternion.Slerp(pb.previousRotation, pb.currentRotation, t);
                pb.WritePose(p, q);
                pb.restWritten = still;
            }

            if (still)
            {
                pb.inFrameList = false;
            }
            else
            {
                frameBodies[w++] = pb;
            }
        }

        frameBodies.RemoveRange(w, frameBodies.Count - w);
    }
}
