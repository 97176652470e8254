/*
 * Runs one physics step over the bodies and colliders held by PhysicsWorld. Run moves the bodies,
 * syncs the collider shapes, pushes dynamic bodies out of solids, compares the touching pairs with
 * those of the step before, and only then calls components, so callbacks see a finished step.
 * Touching pairs live in a dictionary between steps, and a step stamp tells which were found
 * again. The other static lists are scratch space shared by all stages, which is why a nested Run
 * is refused.
 */
using System.Numerics;

namespace Tinker;

/// <summary>
/// One physics step: bodies move, colliders follow their transforms, dynamic bodies are pushed out of solids,
/// then touching pairs are found and their enter, stay and exit callbacks delivered. Only pairs where at least
/// one side belongs to a body are tracked.
/// </summary>
[ResetsStaticState(nameof(Reset))]
internal static class ContactStep
{
    /// <summary>
    /// Pushing a body out of one solid can drive it into another, so the pass repeats up to this
    /// many times.
    /// </summary>
    const int PushPasses = 3;

    /// <summary>
    /// Trigger is part of the key, so a pair whose trigger state changes while touching starts anew
    /// under one key and exits under the other.
    /// </summary>
    readonly record struct PairKey(int A, int B, bool Trigger);

    enum Phase { Enter, Stay, Exit }

    readonly record struct PairEvent(Pair Pair, Phase Phase);

    /// <summary>A touching pair, kept while it lasts; side A is the collider with the lower id.</summary>
    sealed class Pair
    {
        public PairKey Key;
        public Collider A = null!, B = null!;
        /// <summary>
        /// Kept from the last touching step, so the exit still reaches the body's object after the
        /// collider has lost its body.
        /// </summary>
        public SceneObject? BodyOwnerA, BodyOwnerB;
        public int Stamp;
        public readonly Collision ForA = new(), ForB = new();
        public readonly List<ContactPoint> ContactsA = new(1), ContactsB = new(1);
        public bool Trigger => Key.Trigger;
    }

    static readonly Dictionary<PairKey, Pair> pairs = new();
    static readonly Stack<Pair> pool = new();
    static readonly List<PairEvent> events = new();
    /// <summary>
    /// These pairs have left the dictionary but are still needed by their exit events.
    /// </summary>
    static readonly List<Pair> ended = new();
    static readonly List<Collider> candidates = new();
    static readonly List<Component> receivers = new();
    static int stamp;
    static bool running;

    internal static void Run(float dt)
    {
        if (running)
        {
            Log.Warning("Physics.Simulate was called from a physics callback; the nested step is skipped.");
            return;
        }
        running = true;
        try
        {
            MoveBodies(dt);
            PhysicsWorld.Sync(forStep: true);
            PushDynamicBodies();
            FindContacts();
            Deliver();
        }
        finally
        {
            // Pairs return to the pool only after delivery, because exit events still read their
            // colliders. Being in the finally block, this also happens when a stage throws.
            for (int i = 0; i < ended.Count; i++) Release(ended[i]);
            ended.Clear();
            events.Clear();
            receivers.Clear();
            candidates.Clear();
            running = false;
        }
    }

    static void MoveBodies(float dt)
    {
        var bodies = PhysicsWorld.Bodies;
        var gravity = Physics.Gravity;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Registered) bodies[i].Step(dt, gravity);
    }

    // ---- pushing dynamic bodies out ----

    static void PushDynamicBodies()
    {
        var bodies = PhysicsWorld.Bodies;
        bool anyMoved = false;
        for (int pass = 0; pass < PushPasses; pass++)
        {
            bool moved = false;
            for (int i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                if (!body.Registered || !body.IsDynamicAndAwake) continue;
                var own = body.StepColliders;
                for (int k = 0; k < own.Count; k++)
                    if (!own[k].IsTrigger && PushOut(body, own[k])) moved = true;
            }
            anyMoved |= moved;
            if (!moved) break;
        }
        // FindContacts gathers by position next, so the world must first be put back in order
        // after the pushes.
        if (anyMoved) PhysicsWorld.Resort();
    }

    /// <summary>
    /// Pushes the body away from each solid that one of its colliders overlaps, and returns whether
    /// anything moved. Candidates are gathered once, but c.Shape is read again for each, since an
    /// earlier push may have moved it.
    /// </summary>
    static bool PushOut(Body body, Collider c)
    {
        candidates.Clear();
        PhysicsWorld.Gather(c.Shape.Min, c.Shape.Max, candidates);
        bool moved = false;
        for (int i = 0; i < candidates.Count; i++)
        {
            var o = candidates[i];
            if (o == c || o.IsTrigger || o.AttachedBody == body || !Physics.LayersCollide(c.Owner.Layer, o.Owner.Layer)) continue;
            var contact = ShapeTests.Contact(c.Shape, o.Shape);
            if (contact.Separation >= 0f) continue;
            var n = contact.NormalTowardA;
            float depth = -contact.Separation;
            var other = o.AttachedBody;
            float share = 1f;
            // The lighter body moves further. With masses 1 and 3 the share is 1 / (1 + 1/3) =
            // 0.75, so a depth of 0.4 moves this body 0.3 and the other 0.1. Against a solid with
            // no body, or a kinematic or sleeping one, the share stays 1 and this body takes the
            // whole depth.
            if (other != null && other.IsDynamicAndAwake) share = body.InverseMass / (body.InverseMass + other.InverseMass);
            Push(body, n * (depth * share), n);
            if (share < 1f) Push(other!, -n * (depth * (1f - share)), -n);
            moved = true;
        }
        candidates.Clear();
        return moved;
    }

    /// <summary>Moves a body out along the normal and drops the part of its velocity that drives it in.</summary>
    static void Push(Body body, Vector3 delta, Vector3 normal)
    {
        body.Transform.Position += delta;
        // Shifted along with the transform, so the push does not count as velocity if the body
        // turns kinematic before its next step.
        body.LastStepPosition += delta;
        float into = Vector3.Dot(body.Velocity, normal);
        // Only the inward part goes: velocity (2, -5, 0) against normal (0, 1, 0) gives into = -5
        // and leaves (2, 0, 0). A body already moving away keeps its velocity.
        if (into < 0f) body.Velocity -= normal * into;
        PhysicsWorld.RefreshBody(body);
    }

    // ---- finding pairs ----

    static void FindContacts()
    {
        stamp++;
        float offset = MathF.Max(0f, Physics.ContactOffset);
        var pad = new Vector3(offset);
        var list = PhysicsWorld.BodyColliders;
        for (int i = 0; i < list.Count; i++)
        {
            var self = list[i];
            if (!self.Registered || self.AttachedBody == null) continue;
            candidates.Clear();
            // The bounds are padded so that solids within the contact offset but not yet touching
            // are gathered too.
            PhysicsWorld.Gather(self.Shape.Min - pad, self.Shape.Max + pad, candidates);
            for (int k = 0; k < candidates.Count; k++)
            {
                var o = candidates[k];
                if (o == self || o.AttachedBody == self.AttachedBody) continue;
                // A pair of two bodies' colliders is handled once, from the side with the lower id.
                if (o.AttachedBody != null && o.Id < self.Id) continue;
                if (!Physics.LayersCollide(self.Owner.Layer, o.Owner.Layer)) continue;
                bool trigger = self.IsTrigger || o.IsTrigger;
                var contact = ShapeTests.Contact(self.Shape, o.Shape);
                // Solids count as touching across a gap up to the offset, which keeps a body just
                // pushed out in contact; triggers need a separation of 0 or less.
                if (contact.Separation > (trigger ? 0f : offset)) continue;
                Track(self, o, trigger, contact);
            }
        }
        candidates.Clear();

        foreach (var entry in pairs)
            if (entry.Value.Stamp != stamp) ended.Add(entry.Value);
        // Exit events are added after the enter and stay events, so they are delivered last in the
        // step.
        for (int i = 0; i < ended.Count; i++)
        {
            var pair = ended[i];
            pairs.Remove(pair.Key);
            pair.ContactsA.Clear();
            pair.ContactsB.Clear();
            pair.ForA.Set(pair.B, pair.ContactsA, Vector3.Zero);
            pair.ForB.Set(pair.A, pair.ContactsB, Vector3.Zero);
            events.Add(new PairEvent(pair, Phase.Exit));
        }
    }

    /// <summary>
    /// Records a touching pair for this step, queuing Enter if its key is new and Stay otherwise.
    /// Sides are ordered by id, so the same two colliders give the same key whichever one found the
    /// other.
    /// </summary>
    static void Track(Collider x, Collider y, bool trigger, ShapeContact contact)
    {
        var (a, b) = x.Id < y.Id ? (x, y) : (y, x);
        // The contact's normal points toward x; if y has the lower id and becomes side A, it must
        // be flipped.
        var normalTowardA = ReferenceEquals(a, x) ? contact.NormalTowardA : -contact.NormalTowardA;
        var key = new PairKey(a.Id, b.Id, trigger);
        if (pairs.TryGetValue(key, out var pair))
        {
            events.Add(new PairEvent(pair, Phase.Stay));
        }
        else
        {
            pair = pool.Count > 0 ? pool.Pop() : new Pair();
            pair.Key = key;
            pair.A = a;
            pair.B = b;
            pairs.Add(key, pair);
            events.Add(new PairEvent(pair, Phase.Enter));
        }
        pair.Stamp = stamp;
        pair.BodyOwnerA = a.AttachedBody?.Owner;
        pair.BodyOwnerB = b.AttachedBody?.Owner;
        // Trigger callbacks receive only the other collider, so contacts and velocities are not
        // needed.
        if (trigger) return;

        pair.ContactsA.Clear();
        pair.ContactsB.Clear();
        pair.ContactsA.Add(new ContactPoint(contact.Point, normalTowardA, a, b, contact.Separation));
        pair.ContactsB.Add(new ContactPoint(contact.Point, -normalTowardA, b, a, contact.Separation));
        var va = a.AttachedBody?.Velocity ?? Vector3.Zero;
        var vb = b.AttachedBody?.Velocity ?? Vector3.Zero;
        pair.ForA.Set(b, pair.ContactsA, va - vb);
        pair.ForB.Set(a, pair.ContactsB, vb - va);
    }

    /// <summary>
    /// Clears the references so that a pooled pair does not keep scene objects alive. Key and Stamp
    /// may stay, as Track overwrites them on reuse.
    /// </summary>
    static void Release(Pair pair)
    {
        pair.A = pair.B = null!;
        pair.BodyOwnerA = pair.BodyOwnerB = null;
        pair.ContactsA.Clear();
        pair.ContactsB.Clear();
        pair.ForA.Set(null!, pair.ContactsA, Vector3.Zero);
        pair.ForB.Set(null!, pair.ContactsB, Vector3.Zero);
        pool.Push(pair);
    }

    // ---- callbacks ----

    static void Deliver()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var pair = e.Pair;
            DeliverSide(pair.A, pair.B, pair.BodyOwnerA, pair.ForA, pair.Trigger, e.Phase);
            DeliverSide(pair.B, pair.A, pair.BodyOwnerB, pair.ForB, pair.Trigger, e.Phase);
        }
    }

    /// <summary>Tells the components of a collider's object, and of its body's object, about the other collider.</summary>
    static void DeliverSide(Collider self, Collider other, SceneObject? bodyOwner, Collision collision, bool trigger, Phase phase)
    {
        receivers.Clear();
        var owner = self.Owner;
        // Receivers are copied to a list first, so a callback may add or remove components without
        // disturbing the loop.
        AddReceivers(owner);
        // A collider on the body's own object would otherwise have its components called twice.
        if (bodyOwner != null && !ReferenceEquals(bodyOwner, owner)) AddReceivers(bodyOwner);
        for (int i = 0; i < receivers.Count; i++)
        {
            var r = receivers[i];
            // Checked just before each call, because an earlier callback may have destroyed or
            // disabled this component.
            if (r.IsDestroyed || !r.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter when trigger: r.OnTriggerEnter(other); break;
                    case Phase.Stay when trigger: r.OnTriggerStay(other); break;
                    case Phase.Exit when trigger: r.OnTriggerExit(other); break;
                    case Phase.Enter: r.OnCollisionEnter(collision); break;
                    case Phase.Stay: r.OnCollisionStay(collision); break;
                    case Phase.Exit: r.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex)
            {
                // One failing callback is logged and the remaining receivers are still called.
                Log.Exception(ex);
            }
        }
        receivers.Clear();
    }

    static void AddReceivers(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) receivers.Add(components[i]);
    }

    /// <summary>
    /// Forgets touching pairs without sending exits. The stamp can keep counting, since it is only
    /// compared with pairs stored later.
    /// </summary>
    internal static void Reset()
    {
        pairs.Clear();
        pool.Clear();
        events.Clear();
        ended.Clear();
        candidates.Clear();
        receivers.Clear();
        running = false;
    }
}
