namespace Cannonade.Engine.Physics;

using Cannonade.Engine.Components;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// Contact and trigger enters: found during the step, reported after it. Jitter2 finds new contacts
/// in the order of its pair hash set, which is seeded per process, so the enters of a step are
/// sorted by the pair's bodies (the order they were made) before anyone hears of them.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly HashSet<RigidBodyShape> triggerShapes = [];
    private readonly List<PairEnter> contactEnters = [];
    private readonly List<PairEnter> triggerEnters = [];

    // Pairs that entered and have not left yet, by body ids (lower first). A contact pair's Jitter2
    // contacts say while it touches; only pairs that stopped touching are watched until they leave.
    private readonly Dictionary<(ulong, ulong), PairInside> contactsInside = [];
    private readonly Dictionary<(ulong, ulong), PairInside> triggersInside = [];
    private readonly List<PairInside> contactsParting = [];
    private readonly List<(ulong, ulong)> pairsLeaving = [];
    // Pairs that left, for the next pairs that enter: a collapse makes and drops many pairs a step,
    // and after the first one the steps make none.
    private readonly Stack<PairInside> sparePairs = [];
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;
    private readonly Comparison<PairEnter> byBodies = (x, y) => x.Low != y.Low ? x.Low.CompareTo(y.Low) : x.High.CompareTo(y.High);

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!triggerShapes.Contains(shapeA) && !triggerShapes.Contains(shapeB))
        {
            return true;
        }

        var bodyA = shapeA.RigidBody!;
        var bodyB = shapeB.RigidBody!;
        // Predicted contacts arrive before the shapes meet; a trigger counts real overlap only.
        if (penetration >= 0f && Enter(triggersInside, bodyA, bodyB, out _))
        {
            triggerEnters.Add(new PairEnter(bodyA, bodyB, default));
        }

        return false;
    }

    // Jitter2 raises a contact's begin and end on both bodies of its pair, so each arbiter counts
    // twice in a pair's touch count, once per body, and the count is back at 0 when every arbiter ended.
    private void OnBeginCollide(Arbiter arbiter)
    {
        contactImpulses.Began(arbiter);
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        if (body1.Tag is not SceneObject a || body2.Tag is not SceneObject b)
        {
            return;
        }

        // A pair of many shapes has many arbiters, and a toppling or bouncing body makes and breaks
        // contact many times: record the pair once, with how hard it met before the solver acts.
        var entered = Enter(contactsInside, body1, body2, out var pair);
        pair.Touches++;
        if (entered)
        {
            var faster = body1.Velocity.LengthSquared() >= body2.Velocity.LengthSquared() ? body1 : body2;
            var impact = new ContactImpact(a, b, ToVector(faster.Position), (body1.Velocity - body2.Velocity).Length());
            contactEnters.Add(new PairEnter(body1, body2, impact));
        }
    }

    // Jitter2 ends a contact one step after it broke, before the bounds move on: the bounds seen here
    // are the last step's, so a pair that was apart then has already been apart for one step.
    private void OnEndCollide(Arbiter arbiter)
    {
        contactImpulses.Ended(arbiter);
        if (!contactsInside.TryGetValue(Key(arbiter.Body1, arbiter.Body2), out var pair) || --pair.Touches > 0)
        {
            return;
        }

        pair.StepsApart = BoundsOverlap(pair.A, pair.B) ? 0 : 1;
        if (!pair.IsParting)
        {
            pair.IsParting = true;
            contactsParting.Add(pair);
        }
    }

    /// <summary>Whether the pair enters now: true unless it is still inside from an earlier enter, which it stays.</summary>
    private bool Enter(Dictionary<(ulong, ulong), PairInside> inside, JitterBody a, JitterBody b, out PairInside pair)
    {
        var key = Key(a, b);
        if (inside.TryGetValue(key, out var known))
        {
            known.StepsApart = 0;
            pair = known;
            return false;
        }

        pair = sparePairs.TryPop(out var spare) ? spare : new PairInside();
        pair.Reset(key, a, b);
        inside.Add(key, pair);
        return true;
    }

    // A spare holds no body, so a body that left (and the object it was made for) is not kept alive by it.
    private void Spare(PairInside pair)
    {
        pair.Reset(default, null!, null!);
        sparePairs.Push(pair);
    }

    private static (ulong, ulong) Key(JitterBody a, JitterBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private static bool BoundsOverlap(JitterBody a, JitterBody b)
    {
        var shapesA = a.Shapes;
        var shapesB = b.Shapes;
        for (var i = 0; i < shapesA.Count; i++)
        {
            for (var j = 0; j < shapesB.Count; j++)
            {
                if (!JBoundingBox.Disjoint(shapesA[i].WorldBoundingBox, shapesB[j].WorldBoundingBox))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // Only pairs whose contacts all ended: one touching again stops parting, one apart long enough leaves.
    private void ForgetContactsThatLeft()
    {
        var kept = 0;
        for (var i = 0; i < contactsParting.Count; i++)
        {
            var pair = contactsParting[i];
            if (pair.IsForgotten || pair.Touches > 0)
            {
                pair.IsParting = false;
                if (pair.IsForgotten)
                {
                    Spare(pair);
                }

                continue;
            }

            pair.StepsApart = BoundsOverlap(pair.A, pair.B) ? 0 : pair.StepsApart + 1;
            if (pair.StepsApart >= StepsApartToLeave)
            {
                pair.IsParting = false;
                contactsInside.Remove(pair.Key);
                Spare(pair);
                continue;
            }

            contactsParting[kept++] = pair;
        }

        contactsParting.RemoveRange(kept, contactsParting.Count - kept);
    }

    // A trigger pair has no contacts to say it touches: Jitter2 asks the filter each step while the
    // shapes' bounds overlap, so every pair inside is checked (a level has a few).
    private void ForgetTriggersThatLeft()
    {
        pairsLeaving.Clear();
        foreach (var (key, pair) in triggersInside)
        {
            pair.StepsApart = BoundsOverlap(pair.A, pair.B) ? 0 : pair.StepsApart + 1;
            if (pair.StepsApart >= StepsApartToLeave)
            {
                pairsLeaving.Add(key);
            }
        }

        foreach (var key in pairsLeaving)
        {
            if (triggersInside.Remove(key, out var pair))
            {
                Spare(pair);
            }
        }
    }

    private void ForgetPairsOf(JitterBody body, Dictionary<(ulong, ulong), PairInside> inside)
    {
        pairsLeaving.Clear();
        foreach (var (key, pair) in inside)
        {
            if (pair.A == body || pair.B == body)
            {
                pair.IsForgotten = true;
                pairsLeaving.Add(key);
            }
        }

        foreach (var key in pairsLeaving)
        {
            // One still watched while parting is spared when the watch drops it.
            if (inside.Remove(key, out var pair) && !pair.IsParting)
            {
                Spare(pair);
            }
        }
    }

    private void Report(List<PairEnter> enters, bool trigger)
    {
        enters.Sort(byBodies);
        for (var i = 0; i < enters.Count; i++)
        {
            var enter = enters[i];
            if (!trigger)
            {
                impacts.Add(enter.Impact);
            }

            var a = (SceneObject)enter.A.Tag!;
            var b = (SceneObject)enter.B.Tag!;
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

    /// <summary>A pair that entered in this step, lower body first, with how hard it met (contacts only).</summary>
    private readonly struct PairEnter
    {
        public PairEnter(JitterBody first, JitterBody second, ContactImpact impact)
        {
            var inOrder = first.RigidBodyId < second.RigidBodyId;
            A = inOrder ? first : second;
            B = inOrder ? second : first;
            Low = A.RigidBodyId;
            High = B.RigidBodyId;
            Impact = impact;
        }

        public JitterBody A { get; }

        public JitterBody B { get; }

        public ulong Low { get; }

        public ulong High { get; }

        public ContactImpact Impact { get; }
    }

    /// <summary>A pair of bodies that entered and has not left, with how long its bounds have been apart; reused once it left.</summary>
    private sealed class PairInside
    {
        public (ulong, ulong) Key { get; private set; }

        public JitterBody A { get; private set; } = null!;

        public JitterBody B { get; private set; } = null!;

        public int StepsApart { get; set; }

        /// <summary>Begin-collide calls less end-collide calls: above 0 while a Jitter2 contact of the pair lives.</summary>
        public int Touches { get; set; }

        /// <summary>In the list of pairs watched until they leave.</summary>
        public bool IsParting { get; set; }

        /// <summary>Dropped because one of its bodies left the world.</summary>
        public bool IsForgotten { get; set; }

        public void Reset((ulong, ulong) key, JitterBody a, JitterBody b)
        {
            Key = key;
            A = a;
            B = b;
            StepsApart = 0;
            Touches = 0;
            IsParting = false;
            IsForgotten = false;
        }
    }
}
