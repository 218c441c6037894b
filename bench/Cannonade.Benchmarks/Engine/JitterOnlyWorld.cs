namespace Cannonade.Benchmarks.Engine;

using Cannonade.Engine.Physics;
using Cannonade.Engine.Scenes;
using PhysicsWorld = Cannonade.Engine.Physics.PhysicsWorld;
using RigidBody = Jitter2.Dynamics.RigidBody;
using SceneRigidBody = Cannonade.Engine.Physics.RigidBody;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

/// <summary>
/// A Jitter2 world set up as the engine sets up its own (8 substeps, deterministic solving, sleeping
/// allowed, single-threaded) but built and stepped through Jitter2 alone: the floor under what an
/// engine frame of the same bodies can cost. Gravity is Jitter2's own.
/// </summary>
internal sealed class JitterOnlyWorld : IDisposable, INarrowPhaseFilter
{
    private readonly HashSet<RigidBodyShape> triggerShapes = [];
    private readonly List<(Mover Mover, RigidBody Body, System.Numerics.Vector3 Start)> movers = [];
    private long steps;

    public JitterOnlyWorld(int substeps = 8)
    {
        World.SubstepCount = substeps;
        World.SolveMode = SolveMode.Deterministic;
        World.AllowDeactivation = true;
        World.Gravity = new JVector(0f, -9.81f, 0f);
        World.NarrowPhaseFilter = this;
    }

    public World World { get; } = new();

    /// <summary>
    /// Every collider of the level's live, active objects as a Jitter2 body, as the level makes it:
    /// static without a rigid body, kinematic and on its path with a mover, dynamic with a rigid body
    /// (its mass, damping, gravity flag and plane lock), turned as the object is, and a pendulum's
    /// weight or a hinged plank tied to the world as the level ties it. Only the level's data is read;
    /// the bodies are set up here, apart from the engine.
    /// </summary>
    public static JitterOnlyWorld FromScene(Scene scene)
    {
        var jitter = new JitterOnlyWorld(Math.Max(1, scene.Physics.Settings.Substeps));
        jitter.World.Gravity = new JVector(scene.Physics.Gravity.X, scene.Physics.Gravity.Y, scene.Physics.Gravity.Z);
        foreach (var sceneObject in scene.Objects)
        {
            if (!sceneObject.IsActive || sceneObject.IsDestroyed)
            {
                continue;
            }

            var shapes = new List<RigidBodyShape>();
            Collider? material = null;
            foreach (var component in sceneObject.Components)
            {
                RigidBodyShape? shape = component switch
                {
                    BoxCollider box => new BoxShape(box.Size.X, box.Size.Y, box.Size.Z),
                    SphereCollider sphere => new SphereShape(sphere.Radius),
                    _ => null,
                };
                if (shape is null)
                {
                    continue;
                }

                var collider = (Collider)component;
                shapes.Add(collider.IsTrigger ? jitter.Trigger(shape) : shape);
                material ??= collider;
            }

            var body = sceneObject.GetComponent<SceneRigidBody>();
            var mover = sceneObject.GetComponent<Mover>();
            if (shapes.Count == 0 && body is null && mover is null)
            {
                continue;
            }

            var position = new JVector(sceneObject.Position.X, sceneObject.Position.Y, sceneObject.Position.Z);
            var friction = material?.Friction ?? 0.4f;
            var restitution = material?.Restitution ?? 0.3f;
            RigidBody made;
            if (mover is not null)
            {
                made = jitter.AddStatic(position, friction, restitution, [.. shapes]);
                made.MotionType = MotionType.Kinematic;
                var start = sceneObject.Position + mover.OffsetAt(0);
                made.Position = new JVector(start.X, start.Y, start.Z);
                jitter.movers.Add((mover, made, sceneObject.Position));
            }
            else if (body is null)
            {
                made = jitter.AddStatic(position, friction, restitution, [.. shapes]);
            }
            else
            {
                made = jitter.AddDynamic(position, body.Mass, body.LockToPlane, friction, restitution, [.. shapes]);
                made.Damping = (body.LinearDamping, body.AngularDamping);
                made.AffectedByGravity = body.UseGravity;
            }

            // Degrees about z, then x, then y, as the scene turns objects.
            var rotation = sceneObject.Rotation * (MathF.PI / 180f);
            var turn = System.Numerics.Quaternion.CreateFromYawPitchRoll(rotation.Y, rotation.X, rotation.Z);
            made.Orientation = new JQuaternion(turn.X, turn.Y, turn.Z, turn.W);
            if (body is not null && sceneObject.GetComponent<Pendulum>() is { } pendulum)
            {
                var pivot = position + new JVector(0f, pendulum.Length, 0f);
                var angle = pendulum.StartDegrees * (MathF.PI / 180f);
                made.Position = pivot + (pendulum.Length * new JVector(MathF.Sin(angle), -MathF.Cos(angle), 0f));
                var rod = jitter.World.CreateConstraint<DistanceLimit>(jitter.World.NullBody, made);
                rod.Initialize(pivot, made.Position, pendulum.Rope ? new LinearLimit(-pendulum.Length, 0f) : LinearLimit.Fixed);
            }

            if (body is not null && sceneObject.GetComponent<Hinge>() is { } hinge)
            {
                var anchor = position + new JVector(hinge.Pivot.X, hinge.Pivot.Y, 0f);
                var limit = hinge.MinimumDegrees <= -180f && hinge.MaximumDegrees >= 180f ? AngularLimit.Full : AngularLimit.FromDegree(hinge.MinimumDegrees, hinge.MaximumDegrees);
                _ = new HingeJoint(jitter.World, jitter.World.NullBody, made, anchor, JVector.UnitZ, limit, JointDrive.None);
            }
        }

        return jitter;
    }

    public RigidBody AddStaticBox(JVector position, JVector size, float friction = 0.4f, float restitution = 0.3f) =>
        AddStatic(position, friction, restitution, new BoxShape(size.X, size.Y, size.Z));

    public RigidBody AddStatic(JVector position, float friction, float restitution, params RigidBodyShape[] shapes)
    {
        var body = World.CreateRigidBody();
        foreach (var shape in shapes)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        body.Position = position;
        body.Friction = friction;
        body.Restitution = restitution;
        body.MotionType = MotionType.Static;
        return body;
    }

    public RigidBody AddDynamic(JVector position, float mass, bool lockToPlane, float friction, float restitution, params RigidBodyShape[] shapes)
    {
        var body = World.CreateRigidBody();
        foreach (var shape in shapes)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        body.Friction = friction;
        body.Restitution = restitution;
        body.Position = position;
        body.MotionType = MotionType.Dynamic;
        body.SetMassInertia(mass);
        // The engine's defaults for a rigid body: no linear damping, a little angular.
        body.Damping = (0f, 0.002f);
        if (lockToPlane)
        {
            body.AllowedMotion = MotionAxes.PlaneXY;
        }

        return body;
    }

    /// <summary>Makes <paramref name="shape"/> a trigger: its contacts are dropped before solving, as the engine drops them.</summary>
    public RigidBodyShape Trigger(RigidBodyShape shape)
    {
        triggerShapes.Add(shape);
        return shape;
    }

    public void Step()
    {
        // A mover's body is aimed at its path point for the end of the step, as a kinematic body is driven.
        steps++;
        foreach (var (mover, body, start) in movers)
        {
            var target = start + mover.OffsetAt(steps * (double)PhysicsWorld.FixedStep);
            var position = body.Position;
            body.Velocity = new JVector((target.X - position.X) / PhysicsWorld.FixedStep, (target.Y - position.Y) / PhysicsWorld.FixedStep, (target.Z - position.Z) / PhysicsWorld.FixedStep);
            body.AngularVelocity = JVector.Zero;
        }

        World.Step(PhysicsWorld.FixedStep, multiThread: false);
    }

    public void Dispose() => World.Dispose();

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        !triggerShapes.Contains(shapeA) && !triggerShapes.Contains(shapeB);
}
