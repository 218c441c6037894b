namespace Cannonade.Engine.Physics;

using System.Numerics;
using Cannonade.Engine.Mathematics;
using Cannonade.Engine.Scenes;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging;
using JitterBody = Jitter2.Dynamics.RigidBody;

/// <summary>Gravity during the step and the poses written back after it, for awake bodies only.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Gravity as a velocity change at the start of every substep, before Jitter2 moves the bodies:
    /// semi-implicit Euler, which strays from the exact parabola by g·t·h/2 for substep h. Only awake
    /// bodies get it; a sleeping one stays put until a contact, a move or a push wakes it.
    /// </summary>
    private void ApplyGravity(TimeStep step)
    {
        var change = ToJitter(Settings.Gravity * step.SubstepDt);
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            var body = active[i];
            if (body.MotionType == MotionType.Dynamic && body.AffectedByGravity)
            {
                // Straight into the body's data: the Velocity property restarts the body's sleep
                // timer on every write, so resting bodies would never fall asleep.
                ref var data = ref body.Data;
                data.Velocity += AlongAllowedAxes(change, data.AllowedMotion);
            }
        }
    }

    private static JVector AlongAllowedAxes(JVector v, MotionAxes allowed) => new(
        (allowed & MotionAxes.LinearX) != 0 ? v.X : 0f,
        (allowed & MotionAxes.LinearY) != 0 ? v.Y : 0f,
        (allowed & MotionAxes.LinearZ) != 0 ? v.Z : 0f);

    /// <summary>Writes back the poses of the bodies that moved this step: sleeping ones keep theirs.</summary>
    private void WriteBackPoses()
    {
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            var body = active[i];
            if (body.MotionType != MotionType.Static && body.Tag is SceneObject sceneObject)
            {
                if (!IsFinite(body))
                {
                    Freeze(sceneObject, body);
                    continue;
                }

                var orientation = body.Orientation;
                var rotation = EulerAngles.FromQuaternion(new Quaternion(orientation.X, orientation.Y, orientation.Z, orientation.W));
                sceneObject.SetPoseFromPhysics(ToVector(body.Position), rotation);
            }
        }
    }

    private static bool IsFinite(JitterBody body)
    {
        var position = body.Position;
        var orientation = body.Orientation;
        return float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)
            && float.IsFinite(orientation.X) && float.IsFinite(orientation.Y) && float.IsFinite(orientation.Z) && float.IsFinite(orientation.W);
    }

    // A pose that is no longer a number would reach the trace and every body it touches: the body
    // goes back to its last written pose and stays there as a static body.
    private void Freeze(SceneObject sceneObject, JitterBody body)
    {
        log.LogError("Physics body of '{Object}' left finite space; it is frozen where it last was.", Loading.MessageText.Excerpt(sceneObject.Id));
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.Position = ToJitter(sceneObject.Position);
        body.Orientation = ToJitter(EulerAngles.ToQuaternion(sceneObject.Rotation));
        body.MotionType = MotionType.Static;
    }
}
