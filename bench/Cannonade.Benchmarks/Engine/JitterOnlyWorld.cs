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
using Jitter2.LinearMath;

/// <summary>
/// A Jitter2 world set up as the engine sets up its own (8 substeps, deterministic solving, sleeping
/// allowed, single-threaded) but built and stepped through Jitter2 alone: the floor under what an
/// engine frame of the same bodies can cost. Gravity is Jitter2's own.
/// </summary>
internal sealed class JitterOnlyWorld : IDisposable, INarrowPhaseFilter
{
    private readonly HashSet<RigidBodyShape> triggerShapes = [];

    public JitterOnlyWorld(int substeps = 8)
    {
        World.SubstepCount = substeps;
        World.SolveMode = SolveMode.Deterministic;
        World.AllowDeactivation = true;
        World.Gravity = new JVector(0f, -9.81f, 0f);
        World.NarrowPhaseFilter = this;
    }

    public World World { get; } = new();

    /// <summary>Every collider of the level's live objects as a Jitter2 body: static without a rigid body, dynamic with one.</summary>
    public static JitterOnlyWorld FromScene(Scene scene)
    {
        var jitter = new JitterOnlyWorld();
        foreach (var sceneObject in scene.Objects)
        {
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
                material ??= collider.IsTrigger ? null : collider;
            }

            if (shapes.Count == 0)
            {
                continue;
            }

            var position = new JVector(sceneObject.Position.X, sceneObject.Position.Y, sceneObject.Position.Z);
            var body = sceneObject.GetComponent<SceneRigidBody>();
            var friction = material?.Friction ?? 0.4f;
            var restitution = material?.Restitution ?? 0.3f;
            if (body is null)
            {
                jitter.AddStatic(position, friction, restitution, [.. shapes]);
            }
            else
            {
                jitter.AddDynamic(position, body.Mass, body.LockToPlane, friction, restitution, [.. shapes]);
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

    public void Step() => World.Step(PhysicsWorld.FixedStep, multiThread: false);

    public void Dispose() => World.Dispose();

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        !triggerShapes.Contains(shapeA) && !triggerShapes.Contains(shapeB);
}
