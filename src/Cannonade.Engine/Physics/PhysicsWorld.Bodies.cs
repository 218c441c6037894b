namespace Cannonade.Engine.Physics;

using Cannonade.Engine.Mathematics;
using Cannonade.Engine.Scenes;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

/// <summary>The first phase of a step: bodies made, removed and moved for the objects the scene marked.</summary>
public sealed partial class PhysicsWorld
{
    // Objects whose body may need making, removing or moving: the scene marks an object when it
    // joins, turns on or off, is destroyed or is moved by the game. Everything else is left alone.
    private readonly List<SceneObject> marked = [];
    private readonly List<SceneObject> creations = [];
    private readonly List<(Mover Mover, JitterBody Body)> movers = [];
    private readonly Comparison<SceneObject> byJoinOrder = (a, b) => a.JoinOrder.CompareTo(b.JoinOrder);

    /// <summary>
    /// Marks <paramref name="sceneObject"/> for the next step to bring its body in line with it;
    /// marking twice is once. An object that can never have a body (the preview's dots, labels) is
    /// left out, so moving it every frame costs the step nothing.
    /// </summary>
    internal void Mark(SceneObject sceneObject)
    {
        if (!sceneObject.IsMarkedForPhysics && (sceneObject.NeedsBody || sceneObject.PhysicsBody is not null))
        {
            sceneObject.IsMarkedForPhysics = true;
            marked.Add(sceneObject);
        }
    }

    private void SyncMarkedObjects()
    {
        if (marked.Count == 0)
        {
            return;
        }

        // In scene order, as a walk over every object would meet them: bodies of objects that went
        // inactive or were destroyed go at once, new ones are made after the pass (all removals come
        // before all additions, both in scene order), so bodies are made in a repeatable order.
        marked.Sort(byJoinOrder);
        creations.Clear();
        for (var i = 0; i < marked.Count; i++)
        {
            var sceneObject = marked[i];
            sceneObject.IsMarkedForPhysics = false;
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
            else if (sceneObject.NeedsBody)
            {
                creations.Add(sceneObject);
            }

            sceneObject.PoseChangedByGame = false;
        }

        marked.Clear();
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
        for (var index = 0; index < sceneObject.Components.Count; index++)
        {
            var component = sceneObject.Components[index];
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

            if (sceneObject.GetComponent<Hinge>() is { } hinge)
            {
                hinge.Pin(world, body);
            }
        }

        body.BeginCollide += onBeginCollide;
        body.EndCollide += onEndCollide;
        contactImpulses.Track(body, sceneObject);
        return body;
    }

    private void RemoveBody(SceneObject sceneObject, JitterBody body)
    {
        if (sceneObject.GetComponent<Mover>() is not null)
        {
            // A loop, not RemoveAll: its lambda would capture the body, a closure made at every removal.
            for (var i = movers.Count - 1; i >= 0; i--)
            {
                if (movers[i].Body == body)
                {
                    movers.RemoveAt(i);
                }
            }
        }
        else if (sceneObject.GetComponent<RigidBody>() is { } rigidBody)
        {
            rigidBody.UnbindBody();
        }

        body.BeginCollide -= onBeginCollide;
        body.EndCollide -= onEndCollide;
        contactImpulses.Forget(body);
        ForgetPairsOf(body, contactsInside);
        ForgetPairsOf(body, triggersInside);
        foreach (var shape in body.Shapes)
        {
            triggerShapes.Remove(shape);
        }

        world.Remove(body);
    }
}
