namespace Cannonade.Engine.Physics;

using Cannonade.Engine.Scenes;
using Jitter2;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// Reads the impulse Jitter2's solver put into each contact, summed over a step's substeps, and
/// reports the pairs whose impulse rose by at least <see cref="Floor"/> since the step before, in
/// the first <see cref="FreshSteps"/> steps after the pair began to touch: hits, not loads. A blow
/// on the top block of a stack pushes through every contact below it, but those contacts were
/// already there, so only the block struck (and, later, whatever a falling block lands on) counts
/// it. A step's reports come in the order the pairs' objects joined the scene (then by shape), never
/// in the order Jitter2 happens to hold its contacts, which differs between processes; so the same
/// scene and input give the same reports. Main thread only; nothing allocates once the tables have
/// grown.
/// </summary>
internal sealed class ContactImpulses
{
    /// <summary>The smallest impulse rise reported. Resting contacts of a stack stay far below it.</summary>
    public const float Floor = 0.1f;

    /// <summary>Steps after a contact begins in which its impulse still counts as the blow that made it.</summary>
    public const int FreshSteps = 6;

    /// <summary>The closing speed, in units a second, from which a new contact is a blow.</summary>
    public const float BlowSpeed = 1f;

    // Contacts whose substep impulse is below this are resting and not summed at all.
    private const float Ignored = Floor / 64f;

    private readonly World world;
    private readonly Dictionary<ulong, SceneObject> shapeOwners = [];
    private readonly EventRing<ContactImpulse> reports = new(1024);
    private readonly List<(ArbiterKey Key, ContactImpulse Report)> rises = [];
    private readonly Comparison<(ArbiterKey Key, ContactImpulse Report)> inSceneOrder = static (left, right) =>
    {
        var order = left.Report.A.JoinOrder.CompareTo(right.Report.A.JoinOrder);
        order = order != 0 ? order : left.Report.B.JoinOrder.CompareTo(right.Report.B.JoinOrder);
        order = order != 0 ? order : left.Key.Key1.CompareTo(right.Key.Key1);
        return order != 0 ? order : left.Key.Key2.CompareTo(right.Key.Key2);
    };
    private readonly Dictionary<ArbiterKey, long> touchingSince = [];
    private Dictionary<ArbiterKey, Sum> current = [];
    private Dictionary<ArbiterKey, Sum> previous = [];
    private long step;

    public ContactImpulses(World world)
    {
        this.world = world;
        world.PostSubStep += AddSubstep;
    }

    /// <summary>Every report, newest last.</summary>
    public EventRing<ContactImpulse> Reports => reports;

    /// <summary>Names <paramref name="body"/>'s shapes as <paramref name="owner"/>'s, so its contacts can be reported.</summary>
    public void Track(JitterBody body, SceneObject owner)
    {
        foreach (var shape in body.Shapes)
        {
            shapeOwners[shape.ShapeId] = owner;
        }
    }

    /// <summary>Forgets <paramref name="body"/>'s shapes (it leaves the world) and the contacts they had.</summary>
    public void Forget(JitterBody body)
    {
        foreach (var shape in body.Shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
            foreach (var key in touchingSince.Keys)
            {
                if (key.Key1 == shape.ShapeId || key.Key2 == shape.ShapeId)
                {
                    touchingSince.Remove(key);
                }
            }
        }
    }

    /// <summary>
    /// Notes that <paramref name="arbiter"/>'s shapes began to touch in this step (raised once per
    /// body: the first counts). Shapes that meet slower than <see cref="BlowSpeed"/> (a stack
    /// settling as the level starts, a block leaning onto its neighbour) are a load from the start.
    /// </summary>
    public void Began(Arbiter arbiter)
    {
        var closing = (arbiter.Body1.Velocity - arbiter.Body2.Velocity).LengthSquared();
        touchingSince.TryAdd(arbiter.Handle.Data.Key, closing >= BlowSpeed * BlowSpeed ? step : long.MinValue / 2);
    }

    /// <summary>Notes that <paramref name="arbiter"/>'s shapes stopped touching.</summary>
    public void Ended(Arbiter arbiter) => touchingSince.Remove(arbiter.Handle.Data.Key);

    /// <summary>Reports this step's rises and starts the next step.</summary>
    public void EndStep()
    {
        rises.Clear();
        foreach (var (key, sum) in current)
        {
            var before = previous.TryGetValue(key, out var last) ? last.Impulse : 0f;
            var rise = sum.Impulse - before;
            if (rise >= Floor && IsFresh(key) && shapeOwners.TryGetValue(key.Key1, out var a) && shapeOwners.TryGetValue(key.Key2, out var b) && a != b)
            {
                rises.Add((key, new ContactImpulse(a, b, sum.Point, rise)));
            }
        }

        rises.Sort(inSceneOrder);
        for (var i = 0; i < rises.Count; i++)
        {
            reports.Add(rises[i].Report);
        }

        (previous, current) = (current, previous);
        current.Clear();
        step++;
    }

    // A pair Jitter2 never announced (it touched before its bodies were tracked) counts as old.
    private bool IsFresh(ArbiterKey key) => touchingSince.TryGetValue(key, out var since) && step - since < FreshSteps;

    private void AddSubstep(TimeStep step)
    {
        var contacts = world.RawData.ActiveContacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var data = ref contacts[i];
            // Bits 0-3: the contact is valid now; 4-7: the solver used it (a contact may break mid-step).
            var used = (data.UsageMask | (data.UsageMask >> 4)) & 0xF;
            var impulse = 0f;
            if ((used & 1) != 0)
            {
                impulse += data.Contact0.Impulse;
            }

            if ((used & 2) != 0)
            {
                impulse += data.Contact1.Impulse;
            }

            if ((used & 4) != 0)
            {
                impulse += data.Contact2.Impulse;
            }

            if ((used & 8) != 0)
            {
                impulse += data.Contact3.Impulse;
            }

            if (impulse < Ignored)
            {
                continue;
            }

            ref var sum = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(current, data.Key, out var existed);
            if (!existed)
            {
                sum.Point = PhysicsWorld.ToVector(data.Body1.Data.Position + data.Contact0.RelativePosition1);
            }

            sum.Impulse += impulse;
        }
    }

    private struct Sum
    {
        public float Impulse;
        public System.Numerics.Vector3 Point;
    }
}
