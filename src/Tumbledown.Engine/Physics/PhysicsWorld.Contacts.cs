/*
 * Turns the solver's contact reports into enter, stay and exit callbacks on behaviours, and keeps
 * the pairs of colliders that must not collide. While the solver runs, the listeners only update
 * the table of touching pairs and queue events; CollectStays adds events for touches that last,
 * and DeliverCallbacks later hands the queue to the behaviours, then the broken joints. Game code
 * thus runs from the delivery and not from inside a contact listener. The pair list and its index
 * by key describe the same touches and must be changed together.
 */
using System.Diagnostics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Tumbledown.Engine.Core;
using Vector2 = System.Numerics.Vector2;

namespace Tumbledown.Engine.Physics;

public sealed partial class PhysicsWorld
{
    enum EventKind : byte
    {
        CollisionEnter,
        CollisionStay,
        CollisionExit,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
    }

    /// <summary>A touch between two colliders, however many fixture contacts make it up (chains, capsules).</summary>
    struct Pair
    {
        /// <summary>
        /// A and B keep the fixture order of the contact that opened the touch; later contacts of
        /// the same pair may come the other way round.
        /// </summary>
        public Collider A;
        public Collider B;
        public int Contacts;
        /// <summary>
        /// The step of the enter event, which keeps CollectStays from adding a stay in that same
        /// step.
        /// </summary>
        public long BeganStep;
        /// <summary>
        /// Settled by the first contact and kept until the exit, so enter and exit are of the same
        /// kind.
        /// </summary>
        public bool Trigger;
        /// <summary>
        /// A live contact to read velocity and points from; null after that contact ended while
        /// others remain, until CollectStays finds another.
        /// </summary>
        public Contact? Representative;
    }

    struct PendingEvent
    {
        public EventKind Kind;
        public Collider A;
        public Collider B;
        /// <summary>
        /// Velocity of B less that of A; Deliver turns the sign for B's side.
        /// </summary>
        public Vector2 RelativeVelocity;
        public Vector2 Normal;
        public Vector2 Point0;
        public Vector2 Point1;
        /// <summary>
        /// From 0 to 2, and tells how many of the two points hold data. Triggers and exits leave it
        /// at 0.
        /// </summary>
        public int PointCount;
    }

    readonly record struct JointBreak(Joint Joint, float Force);

    /// <summary>
    /// Maps a PairKey to the pair's position in the list, so it must be updated whenever a pair
    /// moves.
    /// </summary>
    readonly Dictionary<long, int> pairIndex = new(256);
    readonly StructList<Pair> pairs = new(256);
    readonly StructList<PendingEvent> events = new(256);
    readonly StructList<JointBreak> brokenJoints = new(8);
    readonly HashSet<long> ignoredPairs = new();
    /// <summary>
    /// These two objects are refilled for each event, one per side, so a handler that wants the
    /// data later must copy it out.
    /// </summary>
    readonly Collision collisionA = new();
    readonly Collision collisionB = new();
    bool delivering;

    /// <summary>
    /// Plain assignment, not addition, makes these the sole listeners of the contact manager. They
    /// must be in place before the first step, or touches would begin without an entry in the
    /// table.
    /// </summary>
    void InitContacts()
    {
        world.ContactManager.BeginContact = BeginContact;
        world.ContactManager.EndContact = EndContact;
        world.ContactManager.ContactFilter = FilterContact;
    }

    /// <summary>
    /// The lower id goes in the upper half, so both orders of a pair give one key: ids 7 and 3 give
    /// 3·2³² + 7 = 12884901895 either way. The uint cast keeps the sign of the lower half from
    /// spilling into the upper one.
    /// </summary>
    static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    bool FilterContact(Fixture a, Fixture b)
    {
        if (Profile is { } profile)
            profile.FilterCalls++;
        // The solver asks this very often, so an empty set answers without building a key.
        if (ignoredPairs.Count == 0)
            return true;
        // True lets the two collide; a fixture whose tag is no collider is never held back here.
        return a.Tag is not Collider ca || b.Tag is not Collider cb || !ignoredPairs.Contains(PairKey(ca, cb));
    }

    /// <summary>
    /// Reads the clock only when a profile is set. The value returned tells Aether whether to keep
    /// the contact enabled, and Began answers true on each of its paths.
    /// </summary>
    bool BeginContact(Contact contact)
    {
        if (Profile is not { } profile)
            return Began(contact);
        long started = Stopwatch.GetTimestamp();
        bool result = Began(contact);
        profile.ContactTicks += Stopwatch.GetTimestamp() - started;
        return result;
    }

    void EndContact(Contact contact)
    {
        if (Profile is not { } profile)
        {
            Ended(contact);
            return;
        }
        long started = Stopwatch.GetTimestamp();
        Ended(contact);
        profile.ContactTicks += Stopwatch.GetTimestamp() - started;
    }

    bool Began(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
            return true;
        long key = PairKey(a, b);
        // A further contact of a pair that already touches only raises the count. A box lying
        // across two chain segments has a count of 2 but gives one enter event.
        if (pairIndex.TryGetValue(key, out int index))
        {
            var existing = pairs[index];
            existing.Contacts++;
            existing.Representative ??= contact;
            // The pair is a struct and was copied out, so the change is lost unless it is written
            // back.
            pairs[index] = existing;
            return true;
        }
        bool trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
        // Taken before the Add, so the count is the position the new pair will get.
        pairIndex[key] = pairs.Count;
        pairs.Add(new Pair { A = a, B = b, Contacts = 1, BeganStep = StepCount, Trigger = trigger, Representative = contact });
        // Velocities here are still those from before the solver meets the impact.
        var e = new PendingEvent
        {
            Kind = trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter,
            A = a,
            B = b,
            RelativeVelocity = (contact.FixtureB.Body.LinearVelocity - contact.FixtureA.Body.LinearVelocity).ToNumerics(),
        };
        // Sensors give no collision response, so trigger events go out without normal or points.
        if (!trigger)
            ReadManifold(contact, ref e);
        events.Add(e);
        return true;
    }

    void Ended(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
            return;
        long key = PairKey(a, b);
        // No open touch is on record for the two, so there is nothing to end and no exit to send.
        if (!pairIndex.TryGetValue(key, out int index))
            return;
        var pair = pairs[index];
        // Only the last contact to go ends the touch: a count of 2 drops to 1 here and no exit is
        // queued.
        if (--pair.Contacts > 0)
        {
            // An ended contact must not be read for later stays, so the reference is dropped and
            // CollectStays looks for another.
            if (ReferenceEquals(pair.Representative, contact))
                pair.Representative = null;
            pairs[index] = pair;
            return;
        }
        pairIndex.Remove(key);
        // The last pair fills the gap, which avoids shifting the rest. With three pairs and index
        // 0 removed, the pair at 2 moves to 0 and its entry in the index must be changed to match;
        // the order of the list is therefore not kept.
        int last = pairs.Count - 1;
        if (index != last)
        {
            var moved = pairs[last];
            pairs[index] = moved;
            pairIndex[PairKey(moved.A, moved.B)] = index;
        }
        pairs.RemoveLast();
        // The kind comes from the stored flag and not from the fixtures, which may have changed
        // since the enter event.
        events.Add(new PendingEvent
        {
            Kind = pair.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit,
            A = pair.A,
            B = pair.B,
            RelativeVelocity = (contact.FixtureB.Body.LinearVelocity - contact.FixtureA.Body.LinearVelocity).ToNumerics(),
        });
    }

    static void ReadManifold(Contact contact, ref PendingEvent e)
    {
        int count = contact.Manifold.PointCount;
        // Without points the normal and both points stay zero, and Deliver adds no contacts.
        if (count == 0)
            return;
        contact.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
        e.Normal = normal.ToNumerics();
        e.PointCount = count;
        e.Point0 = points[0].ToNumerics();
        if (count > 1)
            e.Point1 = points[1].ToNumerics();
    }

    /// <summary>
    /// Queues one stay for each touch that began in an earlier step and that somebody listens for.
    /// It relies on StepCount being the same as during the solver's listeners: a touch begun in
    /// step 10 gets its enter in 10 and its first stay in 11.
    /// </summary>
    void CollectStays()
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            if (pair.BeganStep == StepCount)
                continue;
            var wanted = pair.Trigger ? Behaviour.PhysicsCallbacks.TriggerStay : Behaviour.PhysicsCallbacks.CollisionStay;
            // Asked before queueing, so resting piles that nobody listens to cost no event and no
            // manifold.
            if (!Wants(pair.A, wanted) && !Wants(pair.B, wanted))
                continue;
            var e = new PendingEvent { Kind = pair.Trigger ? EventKind.TriggerStay : EventKind.CollisionStay, A = pair.A, B = pair.B };
            var contact = pair.Representative ?? FindContact(pair.A, pair.B);
            // If no contact is found the stay is still queued, with zero velocity and no points.
            if (contact != null)
            {
                if (pair.Representative == null)
                {
                    pair.Representative = contact;
                    pairs[i] = pair;
                }
                e.RelativeVelocity = (contact.FixtureB.Body.LinearVelocity - contact.FixtureA.Body.LinearVelocity).ToNumerics();
                // Trigger callbacks receive only the other collider, so the order of the velocity
                // matters for collisions alone.
                if (!pair.Trigger)
                {
                    ReadManifold(contact, ref e);
                    // The manifold is ordered A to B by the contact's own fixtures; keep the pair's order.
                    if (!ReferenceEquals(contact.FixtureA.Tag, pair.A))
                    {
                        e.Normal = -e.Normal;
                        e.RelativeVelocity = -e.RelativeVelocity;
                    }
                }
            }
            events.Add(e);
        }
    }

    /// <summary>
    /// Walks the contacts of the body that carries a. That body may carry other colliders too, so
    /// both tags are compared, in either order. Returns null when a has no body or no touching
    /// contact with b.
    /// </summary>
    static Contact? FindContact(Collider a, Collider b)
    {
        var body = a.HostBody;
        if (body == null)
            return null;
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            var c = edge.Contact;
            // Aether lists a contact as soon as the bounding boxes overlap, which does not yet
            // mean a touch.
            if (!c.IsTouching)
                continue;
            var ta = c.FixtureA.Tag;
            var tb = c.FixtureB.Tag;
            if ((ReferenceEquals(ta, a) && ReferenceEquals(tb, b)) || (ReferenceEquals(ta, b) && ReferenceEquals(tb, a)))
                return c;
        }
        return null;
    }

    /// <summary>
    /// Stops collision between every two of <paramref name="colliders"/>, as <see cref="IgnoreCollision"/>
    /// pair by pair. Those not yet in such a set also share an Aether collision group, so the broad
    /// phase drops their pairs before it asks the layer's pair filter (a doll's parts overlap each
    /// other all the time, and the filter was asked about them every step).
    /// </summary>
    public void IgnoreCollisionWithin(IReadOnlyList<Collider> colliders)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            // Each pair is entered once, so 10 parts make 45 entries. They are needed beside the
            // group: GetIgnoreCollision reads them, and they still hold when a collider's group is
            // reset.
            for (int j = i + 1; j < colliders.Count; j++)
                IgnoreCollision(colliders[i], colliders[j]);
        }
        // Group numbers are used up at the lowest short; from then on the pair filter alone keeps
        // the set apart.
        if (lastIgnoreGroup == short.MinValue)
            return;
        // Aether never collides fixtures that share a negative group. Numbers run -1, -2 and so
        // on, a new one per call, so two dolls can still hit each other.
        short group = --lastIgnoreGroup;
        foreach (var c in colliders)
        {
            // A collider holds one group only. One that already has a group keeps it, and its new
            // pairs rest on the filter.
            if (c is not null && c.IgnoreGroup == 0)
                SetIgnoreGroup(c, group);
        }
    }

    short lastIgnoreGroup;

    /// <summary>
    /// The fixtures carry the number Aether compares; the collider's own copy is what the ignore
    /// methods read. Zero means no group.
    /// </summary>
    static void SetIgnoreGroup(Collider c, short group)
    {
        c.IgnoreGroup = group;
        foreach (var f in c.Fixtures)
            f.CollisionGroup = group;
    }

    /// <summary>Stops or restores collision between two colliders; a touch between them ends at the next step.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null || ReferenceEquals(a, b))
            return;
        // Restored within a set: the group would still keep them apart; the rest of the set stays
        // apart through the pair filter.
        if (!ignore && a.IgnoreGroup != 0 && a.IgnoreGroup == b.IgnoreGroup)
            SetIgnoreGroup(a, 0);
        long key = PairKey(a, b);
        // Add and Remove answer false when nothing changed, which spares a refilter. One side is
        // enough since a contact belongs to both, and the side with fixtures is chosen.
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (changed)
            RefilterCollider(a.Fixtures.Count > 0 ? a : b);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a is not null && b is not null && ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Forgets the ignore entries of a collider that is gone, so the set does not grow without end.</summary>
    internal void ForgetIgnores(Collider c)
    {
        if (ignoredPairs.Count == 0)
            return;
        // Undoes PairKey: the upper half is the lower id, the cast to int takes the other. The
        // collider may stand in either half, so both are tested.
        ignoredPairs.RemoveWhere(k => (int)(k >> 32) == c.Id || (int)k == c.Id);
    }

    void DeliverCallbacks()
    {
        // A handler may lead back here; the call returns at once and the pass already running
        // picks up what was queued.
        if (delivering)
            return;
        delivering = true;
        try
        {
            // A handler may touch the world: removals add exits to the list, which are delivered in this same pass.
            for (int i = 0; i < events.Count; i++)
                Deliver(events[i]);
            for (int i = 0; i < brokenJoints.Count; i++)
                DeliverBreak(brokenJoints[i]);
        }
        finally
        {
            // Also runs when a handler's error is let through: undelivered events are dropped and
            // the flag is reset, so the next step can deliver again.
            events.Clear();
            brokenJoints.Clear();
            delivering = false;
        }
    }

    void Deliver(in PendingEvent e)
    {
        if (e.Kind is EventKind.TriggerEnter or EventKind.TriggerStay or EventKind.TriggerExit)
        {
            SendTrigger(e.Kind, e.A, e.B);
            SendTrigger(e.Kind, e.B, e.A);
            return;
        }
        var wanted = Wanted(e.Kind);
        if (Wants(e.A, wanted))
        {
            // Each side gets the other's velocity relative to itself and a normal pointing towards
            // itself. If B falls on a resting A at (0, -5) with normal (0, 1), A is given (0, -5)
            // and (0, -1), B is given (0, 5) and (0, 1).
            collisionA.Set(e.A, e.B, e.RelativeVelocity);
            for (int p = 0; p < e.PointCount; p++)
                collisionA.AddContact(p == 0 ? e.Point0 : e.Point1, -e.Normal);
            SendCollision(e.Kind, e.A, collisionA);
        }
        // Asked only after A's handlers have run, since they may have destroyed B.
        if (Wants(e.B, wanted))
        {
            collisionB.Set(e.B, e.A, -e.RelativeVelocity);
            for (int p = 0; p < e.PointCount; p++)
                collisionB.AddContact(p == 0 ? e.Point0 : e.Point1, e.Normal);
            SendCollision(e.Kind, e.B, collisionB);
        }
    }

    /// <summary>The callbacks a behaviour must override to be told of an event of <paramref name="kind"/>.</summary>
    static Behaviour.PhysicsCallbacks Wanted(EventKind kind) => kind switch
    {
        EventKind.CollisionStay => Behaviour.PhysicsCallbacks.CollisionStay,
        EventKind.TriggerStay => Behaviour.PhysicsCallbacks.TriggerStay,
        EventKind.TriggerEnter or EventKind.TriggerExit => Behaviour.PhysicsCallbacks.Trigger,
        _ => Behaviour.PhysicsCallbacks.Collision,
    };

    /// <summary>Callbacks reach the collider's object, and the object of the body it is attached to when that is another.</summary>
    static bool Wants(Collider c, Behaviour.PhysicsCallbacks what)
    {
        // A destroyed collider is told nothing, not even the exit, while the other side still is.
        if (c.IsDestroyed)
            return false;
        if (ObjectWants(c.GameObject, what))
            return true;
        var host = c.Host;
        return host != null && !ReferenceEquals(host.GameObject, c.GameObject) && ObjectWants(host.GameObject, what);
    }

    static bool ObjectWants(GameObject go, Behaviour.PhysicsCallbacks what) => !go.IsDestroyed && (go.PhysicsWants & what) != 0;

    void SendCollision(EventKind kind, Collider self, Collision collision)
    {
        SendCollisionTo(kind, self.GameObject, collision);
        var host = self.Host;
        // Skipped when host and collider share an object, which would otherwise hear of the event
        // twice.
        if (host != null && !ReferenceEquals(host.GameObject, self.GameObject))
            SendCollisionTo(kind, host.GameObject, collision);
    }

    void SendCollisionTo(EventKind kind, GameObject go, Collision collision)
    {
        if (go.IsDestroyed)
            return;
        var wanted = Wanted(kind);
        // The count is fixed at the start, so components added by a handler miss this event; the
        // second test in the loop stops it from reading past the end if the count falls.
        int n = go.ComponentCount;
        for (int i = 0; i < n && i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not Behaviour b || b.IsDestroyed || (b.PhysicsWants & wanted) == 0)
                continue;
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter:
                        b.OnCollisionEnter(collision);
                        break;
                    case EventKind.CollisionStay:
                        b.OnCollisionStay(collision);
                        break;
                    default:
                        b.OnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception ex) when (!go.Runtime.RethrowCallbackErrors)
            {
                // Reached only when the runtime does not rethrow: the error is reported and the
                // remaining behaviours still get their call.
                go.Runtime.ReportCallbackError($"{kind} of {b}", ex);
            }
        }
    }

    /// <summary>
    /// Deliver sends triggers to both sides unasked, so the check for a listener is made here. The
    /// other collider is not checked and may already be destroyed, as after a removal that caused
    /// the exit.
    /// </summary>
    void SendTrigger(EventKind kind, Collider self, Collider other)
    {
        if (!Wants(self, Wanted(kind)))
            return;
        SendTriggerTo(kind, self.GameObject, other);
        var host = self.Host;
        if (host != null && !ReferenceEquals(host.GameObject, self.GameObject))
            SendTriggerTo(kind, host.GameObject, other);
    }

    static void SendTriggerTo(EventKind kind, GameObject go, Collider other)
    {
        if (go.IsDestroyed)
            return;
        var wanted = Wanted(kind);
        int n = go.ComponentCount;
        // Walks the components under the same rule as SendCollisionTo: none added during the walk,
        // none past the end.
        for (int i = 0; i < n && i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not Behaviour b || b.IsDestroyed || (b.PhysicsWants & wanted) == 0)
                continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter:
                        b.OnTriggerEnter(other);
                        break;
                    case EventKind.TriggerStay:
                        b.OnTriggerStay(other);
                        break;
                    default:
                        b.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex) when (!go.Runtime.RethrowCallbackErrors)
            {
                go.Runtime.ReportCallbackError($"{kind} of {b}", ex);
            }
        }
    }

    /// <summary>
    /// Tells only the behaviours on the joint's own object, and does so before the joint is
    /// destroyed, so they can still look at it. A joint destroyed since it broke is passed over
    /// without a callback.
    /// </summary>
    void DeliverBreak(JointBreak broken)
    {
        var j = broken.Joint;
        if (j.IsDestroyed)
            return;
        var go = j.GameObject;
        int n = go.ComponentCount;
        for (int i = 0; i < n && i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not Behaviour b || b.IsDestroyed || (b.PhysicsWants & Behaviour.PhysicsCallbacks.JointBreak) == 0)
                continue;
            try
            {
                b.OnJointBreak(broken.Force);
            }
            catch (Exception ex) when (!go.Runtime.RethrowCallbackErrors)
            {
                go.Runtime.ReportCallbackError($"OnJointBreak of {b}", ex);
            }
        }
        // The broken joint is gone for good, as if destroyed by the game.
        EngineObject.DestroyImmediate(j);
    }
}
