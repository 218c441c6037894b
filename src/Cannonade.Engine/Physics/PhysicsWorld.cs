namespace Cannonade.Engine.Physics;

using System.Numerics;
using Cannonade.Engine.Components;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Mathematics;
using Cannonade.Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using JitterBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// The scene's physics on Jitter2. Each step first brings the bodies in line with the scene (bodies
/// made for newly active objects, removed for inactive or destroyed ones, moved where the game moved
/// them), sets each <see cref="Mover"/>'s velocity for the step, steps once single-threaded, writes
/// dynamic and kinematic poses back and then reports contact and
/// trigger enters to behaviours. An enter is reported once per pair of objects until the two have
/// left each other (their bounds no longer overlap), however often the shapes touch and part in
/// between. Main thread only.
/// </summary>
public sealed class PhysicsWorld : IDisposable, INarrowPhaseFilter
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>
    /// How many steps (one second) two objects' bounds must stay apart before the pair counts as
    /// having left, so that it may enter again. A target knocked over tumbles along with the ball
    /// and parts from it for up to about half a second at a time; that is still the one hit.
    /// </summary>
    public const int StepsApartToLeave = 60;

    private readonly World world = new();
    private readonly HashSet<RigidBodyShape> triggerShapes = [];
    private readonly List<(SceneObject A, SceneObject B)> contactEnters = [];
    private readonly List<(SceneObject A, SceneObject B)> triggerEnters = [];
    private readonly List<SceneObject> creations = [];
    private readonly List<(Mover Mover, JitterBody Body)> movers = [];

    // Pairs that entered and have not left yet, by body ids (lower first).
    private readonly Dictionary<(ulong, ulong), PairInside> contactsInside = [];
    private readonly Dictionary<(ulong, ulong), PairInside> triggersInside = [];
    private readonly List<(ulong, ulong)> pairsLeaving = [];
    private readonly Action<Arbiter> onBeginCollide;

    private readonly ILogger log;

    // Read by the host for sound and effects only; nothing in the simulation reads them back.
    private readonly EventRing<ContactImpact> impacts = new(64);
    private readonly EventRing<Launch> launches = new(16);
    private readonly ContactImpulses contactImpulses;

    /// <summary>Creates an empty physics world with default settings that logs nowhere.</summary>
    public PhysicsWorld()
        : this(NullLogger.Instance)
    {
    }

    /// <summary>Creates an empty physics world with default settings; a body frozen for a non-finite pose is reported to <paramref name="log"/>.</summary>
    public PhysicsWorld(ILogger log)
    {
        this.log = log;
        world.NarrowPhaseFilter = this;
        world.AllowDeactivation = true;
        // Same scene and input, same trace, in every process: contacts solve in a repeatable order.
        world.SolveMode = SolveMode.Deterministic;
        // Jitter2's own gravity reaches a body's velocity one step late, which bends every flight
        // away from the parabola the game previews; the engine applies gravity itself instead, to the
        // bodies whose AffectedByGravity flag is set (with zero world gravity the flag does nothing else).
        world.Gravity = JVector.Zero;
        world.PreSubStep += ApplyGravity;
        onBeginCollide = OnBeginCollide;
        contactImpulses = new ContactImpulses(world);
        Apply(Settings);
    }

    /// <summary>The settings in force; change them through <see cref="Apply"/>.</summary>
    public PhysicsSettings Settings { get; private set; } = new();

    /// <summary>Every contact enter with how hard it was, newest last; the game never reads it, so reading it changes nothing.</summary>
    public EventRing<ContactImpact> Impacts => impacts;

    /// <summary>Every hard contact, with the impulse it took, newest last (see <see cref="ContactImpulse"/>).</summary>
    public EventRing<ContactImpulse> ContactImpulses => contactImpulses.Reports;

    /// <summary>Every impulse the game gave a body (<see cref="RigidBody.AddForce"/>), newest last.</summary>
    public EventRing<Launch> Launches => launches;

    /// <summary>The 3D world gravity vector.</summary>
    public Vector3 Gravity => Settings.Gravity;

    /// <summary>The 2D gravity vector.</summary>
    public Vector2 Gravity2D => Settings.Gravity2D;

    /// <summary>Puts new settings in force (a scene load does this).</summary>
    public void Apply(PhysicsSettings settings)
    {
        Settings = settings;
        world.SubstepCount = Math.Max(1, settings.Substeps);
    }

    /// <summary>Runs one fixed step of <see cref="FixedStep"/> seconds over the live objects of <paramref name="objects"/>.</summary>
    public void Step(IReadOnlyList<SceneObject> objects)
    {
        SyncBodies(objects);
        contactEnters.Clear();
        triggerEnters.Clear();
        for (var i = 0; i < movers.Count; i++)
        {
            // A body frozen for a non-finite pose is static and stays where it is.
            if (movers[i].Body.MotionType == MotionType.Kinematic)
            {
                movers[i].Mover.Drive(movers[i].Body);
            }
        }

        world.Step(FixedStep, multiThread: false);
        contactImpulses.EndStep();

        ForgetPairsThatLeft(contactsInside);
        ForgetPairsThatLeft(triggersInside);
        WriteBackPoses();
        Report(contactEnters, trigger: false);
        Report(triggerEnters, trigger: true);
    }

    /// <summary>Removes the body of an object that leaves the scene.</summary>
    public void Forget(SceneObject sceneObject)
    {
        if (sceneObject.PhysicsBody is { } body)
        {
            sceneObject.PhysicsBody = null;
            RemoveBody(sceneObject, body);
        }
    }

    /// <inheritdoc />
    public void Dispose() => world.Dispose();

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!triggerShapes.Contains(shapeA) && !triggerShapes.Contains(shapeB))
        {
            return true;
        }

        var bodyA = shapeA.RigidBody!;
        var bodyB = shapeB.RigidBody!;
        // Predicted contacts arrive before the shapes meet; a trigger counts real overlap only.
        if (penetration >= 0f && Enter(triggersInside, bodyA, bodyB))
        {
            triggerEnters.Add(((SceneObject)bodyA.Tag!, (SceneObject)bodyB.Tag!));
        }

        return false;
    }

    internal void RecordLaunch(SceneObject body, float speed) => launches.Add(new Launch(body, body.Position, speed));

    internal static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    internal static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);

    private void SyncBodies(IReadOnlyList<SceneObject> objects)
    {
        // One pass over every object every step, so no lookups: bodies of objects that went inactive
        // or were destroyed go at once, new ones are made after the pass (all removals come before
        // all additions, both in scene order).
        creations.Clear();
        for (var i = 0; i < objects.Count; i++)
        {
            var sceneObject = objects[i];
            var body = sceneObject.PhysicsBody;
            if (sceneObject.IsDestroyed || !sceneObject.IsActive)
            {
                if (body is not null)
                {
                    Forget(sceneObject);
                }

                continue;
            }

            if (body is not null)
            {
                if (sceneObject.PoseChangedByGame)
                {
                    body.Position = ToJitter(sceneObject.Position);
                    body.Orientation = ToJitter(EulerAngles.ToQuaternion(sceneObject.Rotation));
                }
            }
            else if (sceneObject.GetComponent<Collider>() is not null || sceneObject.GetComponent<RigidBody>() is not null || sceneObject.GetComponent<Mover>() is not null)
            {
                creations.Add(sceneObject);
            }

            sceneObject.PoseChangedByGame = false;
        }

        for (var i = 0; i < creations.Count; i++)
        {
            creations[i].PhysicsBody = CreateBody(creations[i]);
        }
    }

    private JitterBody CreateBody(SceneObject sceneObject)
    {
        var body = world.CreateRigidBody();
        body.Tag = sceneObject;
        Collider? firstCollider = null;
        foreach (var component in sceneObject.Components)
        {
            if (component is Collider collider)
            {
                var shape = collider.CreateShape();
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                if (collider.IsTrigger)
                {
                    triggerShapes.Add(shape);
                }

                firstCollider ??= collider;
            }
        }

        if (firstCollider is not null)
        {
            body.Friction = firstCollider.Friction;
            body.Restitution = firstCollider.Restitution;
        }

        body.Position = ToJitter(sceneObject.Position);
        body.Orientation = ToJitter(EulerAngles.ToQuaternion(sceneObject.Rotation));

        var rigidBody = sceneObject.GetComponent<RigidBody>();
        if (sceneObject.GetComponent<Mover>() is { } mover)
        {
            body.MotionType = MotionType.Kinematic;
            mover.Begin(body);
            movers.Add((mover, body));
        }
        else if (rigidBody is null)
        {
            body.MotionType = MotionType.Static;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            if (body.Shapes.Count > 0)
            {
                body.SetMassInertia(rigidBody.Mass);
            }

            body.Damping = (rigidBody.LinearDamping, rigidBody.AngularDamping);
            if (rigidBody.LockToPlane)
            {
                body.AllowedMotion = MotionAxes.PlaneXY;
            }

            rigidBody.BindBody(body);
            if (sceneObject.GetComponent<Pendulum>() is { } pendulum)
            {
                pendulum.Hang(world, body);
            }
        }

        body.BeginCollide += onBeginCollide;
        contactImpulses.Track(body, sceneObject);
        return body;
    }

    private void RemoveBody(SceneObject sceneObject, JitterBody body)
    {
        if (sceneObject.GetComponent<Mover>() is not null)
        {
            movers.RemoveAll(entry => entry.Body == body);
        }
        else if (sceneObject.GetComponent<RigidBody>() is { } rigidBody)
        {
            rigidBody.UnbindBody();
        }

        body.BeginCollide -= onBeginCollide;
        contactImpulses.Forget(body);
        ForgetPairsOf(body, contactsInside);
        ForgetPairsOf(body, triggersInside);
        foreach (var shape in body.Shapes)
        {
            triggerShapes.Remove(shape);
        }

        world.Remove(body);
    }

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

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not SceneObject a || arbiter.Body2.Tag is not SceneObject b)
        {
            return;
        }

        // Both bodies of a pair raise the event, a pair of many shapes has many arbiters, and a
        // toppling or bouncing body makes and breaks contact many times: record the pair once.
        if (Enter(contactsInside, arbiter.Body1, arbiter.Body2))
        {
            contactEnters.Add((a, b));
            var body1 = arbiter.Body1;
            var body2 = arbiter.Body2;
            var faster = body1.Velocity.LengthSquared() >= body2.Velocity.LengthSquared() ? body1 : body2;
            impacts.Add(new ContactImpact(a, b, ToVector(faster.Position), (body1.Velocity - body2.Velocity).Length()));
        }
    }

    /// <summary>Whether the pair enters now: true unless it is still inside from an earlier enter, which it stays.</summary>
    private static bool Enter(Dictionary<(ulong, ulong), PairInside> inside, JitterBody a, JitterBody b)
    {
        var key = a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
        if (inside.TryGetValue(key, out var pair))
        {
            pair.StepsApart = 0;
            return false;
        }

        inside.Add(key, new PairInside(a, b));
        return true;
    }

    private static bool BoundsOverlap(JitterBody a, JitterBody b)
    {
        foreach (var shapeA in a.Shapes)
        {
            foreach (var shapeB in b.Shapes)
            {
                var boxA = shapeA.WorldBoundingBox;
                var boxB = shapeB.WorldBoundingBox;
                if (!JBoundingBox.Disjoint(boxA, boxB))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void ForgetPairsThatLeft(Dictionary<(ulong, ulong), PairInside> inside)
    {
        pairsLeaving.Clear();
        foreach (var (key, pair) in inside)
        {
            pair.StepsApart = BoundsOverlap(pair.A, pair.B) ? 0 : pair.StepsApart + 1;
            if (pair.StepsApart >= StepsApartToLeave)
            {
                pairsLeaving.Add(key);
            }
        }

        foreach (var key in pairsLeaving)
        {
            inside.Remove(key);
        }
    }

    private void ForgetPairsOf(JitterBody body, Dictionary<(ulong, ulong), PairInside> inside)
    {
        pairsLeaving.Clear();
        foreach (var (key, pair) in inside)
        {
            if (pair.A == body || pair.B == body)
            {
                pairsLeaving.Add(key);
            }
        }

        foreach (var key in pairsLeaving)
        {
            inside.Remove(key);
        }
    }

    private static void Report(List<(SceneObject A, SceneObject B)> pairs, bool trigger)
    {
        foreach (var (a, b) in pairs)
        {
            Notify(a, b, trigger);
            Notify(b, a, trigger);
        }
    }

    private static void Notify(SceneObject target, SceneObject other, bool trigger)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        // An index loop: foreach over the interface would box an enumerator for every report.
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { HasFailed: false } behaviour)
            {
                if (trigger)
                {
                    BehaviourHooks.TriggerEnter(behaviour, other);
                }
                else
                {
                    BehaviourHooks.ContactEnter(behaviour, other);
                }
            }
        }
    }

    private static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>A pair of bodies that entered and has not left, with how long its bounds have been apart.</summary>
    private sealed class PairInside(JitterBody a, JitterBody b)
    {
        public JitterBody A { get; } = a;

        public JitterBody B { get; } = b;

        public int StepsApart { get; set; }
    }
}
