using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Groundwork.Platform;

public sealed partial class PhysicsWorld
{
    private enum ContactKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter }

    private struct ContactEvent
    {
        public ContactKind Kind;
        public Collider A;
        public Collider B;
        /// <summary>
        /// Point, Normal and RelativeVelocity are filled only for CollisionEnter and are seen from
        /// A's side; trigger events leave them zero.
        /// </summary>
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 RelativeVelocity;
    }

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        /// <summary>
        /// The value of triggerStamp in the last step that found this pair overlapping; an older
        /// value marks the pair as ended.
        /// </summary>
        public long Stamp;
    }

    /// <summary>
    /// The tree query takes its sink by reference as a struct; the hits land in the caller's list
    /// because the struct holds only a reference to it.
    /// </summary>
    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    /// <summary>
    /// Keyed by ShapeId. Entries go when a shape is taken off its body, so a failed lookup means
    /// the shape is no longer in use.
    /// </summary>
    private readonly Dictionary<ulong, RigidBodyShape> shapeMap = new();
    private readonly List<Collider> scratchColliders = new();
    private readonly List<IDynamicTreeProxy> queryHits = new(64);
    private readonly Dictionary<long, TriggerPair> triggerPairs = new();
    private readonly List<long> staleKeys = new();
    private readonly List<ContactEvent> events = new(64);
    private readonly List<ContactEvent> dispatching = new(64);
    /// <summary>
    /// Guards begun and begunSeen while the step may be raising events on several threads. The list
    /// keeps the order of arrival, the set keeps out repeats.
    /// </summary>
    private readonly object collideLock = new();
    private readonly List<(ulong, ulong)> begun = new(32);
    private readonly HashSet<(ulong, ulong)> begunSeen = new();
    private long triggerStamp;

    /// <summary>
    /// The smaller id goes in the high half, so order does not matter: (7, 3) and (3, 7) both give
    /// 3 * 2^32 + 7. The uint cast keeps a sign from spreading into the high half.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static bool SameBody(Collider a, Collider b)
    {
        BodyProxy? oa = a.Owner, ob = b.Owner;
        // A collider without an owner has no body to compare, so the pair is treated as one body
        // and skipped.
        if (oa == null || ob == null)
            return true;
        if (oa == ob)
            return true;
        // Two colliders of the scenery on one object are one piece.
        return oa.Component == null && ob.Component == null && a.GameObject == b.GameObject;
    }

    private void FindTriggerPairs()
    {
        long stamp = ++triggerStamp;
        DynamicTree tree = world.DynamicTree;
        if (colliderListsDirty)
            RebuildColliderLists();
        for (int i = 0; i < triggerColliders.Count; i++)
        {
            Collider t = triggerColliders[i];
            if (!t.InWorld)
                continue;
            RigidBodyShape? tshape = t.Shape;
            if (tshape is not IColliderShape ts || !ts.IsTrigger || tshape.RigidBody == null)
                continue;
            JBoundingBox box = tshape.WorldBoundingBox;
            queryHits.Clear();
            var sink = new ProxySink { List = queryHits };
            tree.Query(ref sink, in box);
            SortHits(queryHits);
            for (int k = 0; k < queryHits.Count; k++)
            {
                if (queryHits[k] is not RigidBodyShape oshape || oshape is not IColliderShape os || oshape == tshape || oshape.RigidBody == null)
                    continue;
                Collider o = os.Collider;
                // A pair of triggers is found from both sides; take it once.
                if (os.IsTrigger && os.Id < ts.Id)
                    continue;
                if (SameBody(t, o) || !Overlaps(tshape, oshape))
                    continue;
                long key = PairKey(ts.Id, os.Id);
                if (triggerPairs.TryGetValue(key, out TriggerPair pair))
                {
                    pair.Stamp = stamp;
                    triggerPairs[key] = pair;
                    events.Add(new ContactEvent { Kind = ContactKind.TriggerStay, A = t, B = o });
                }
                else
                {
                    triggerPairs.Add(key, new TriggerPair { A = t, B = o, Stamp = stamp });
                    events.Add(new ContactEvent { Kind = ContactKind.TriggerEnter, A = t, B = o });
                }
            }
        }
        queryHits.Clear();
        staleKeys.Clear();
        foreach (KeyValuePair<long, TriggerPair> kv in triggerPairs)
            if (kv.Value.Stamp != stamp)
                staleKeys.Add(kv.Key);
        for (int i = 0; i < staleKeys.Count; i++)
        {
            TriggerPair p = triggerPairs[staleKeys[i]];
            triggerPairs.Remove(staleKeys[i]);
            events.Add(new ContactEvent { Kind = ContactKind.TriggerExit, A = p.A, B = p.B });
        }
    }

    private static readonly Comparison<IDynamicTreeProxy> ByShapeId = static (a, b) =>
        ((a as Shape)?.ShapeId ?? 0UL).CompareTo((b as Shape)?.ShapeId ?? 0UL);

    /// <summary>
    /// Puts what a query of the tree found in the order the shapes were made. The tree's layout, and so the
    /// order of a query's results, depends on the order in which moved shapes were put back into it, which a
    /// multi-threaded step leaves to the threads; callbacks and query results must not.
    /// </summary>
    private static void SortHits(List<IDynamicTreeProxy> hits)
    {
        if (hits.Count > 1)
            hits.Sort(ByShapeId);
    }

    /// <summary>
    /// Both shapes must be attached to a body; the caller has checked this. The poses passed are
    /// those of the bodies, as each shape carries its own offset within its body.
    /// </summary>
    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        Jitter2.Dynamics.RigidBody ba = a.RigidBody!, bb = b.RigidBody!;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    // Raised by the library during its step, possibly on a worker thread: only note the pair here.
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        (ulong, ulong) key = (cd.Key.Key1, cd.Key.Key2);
        lock (collideLock)
        {
            // The handler is subscribed on both bodies of a pair, so the same key can arrive
            // twice; only the first is noted.
            if (begunSeen.Add(key))
                begun.Add(key);
        }
    }

    private void DrainCollisions()
    {
        // New contacts come in the order the narrow phase found them, which varies with threads and with the
        // process (the library's pair table is hashed with a per-process seed): hand them on in key order.
        if (begun.Count > 1)
            begun.Sort();
        for (int i = 0; i < begun.Count; i++)
        {
            (ulong k1, ulong k2) = begun[i];
            if (!shapeMap.TryGetValue(k1, out RigidBodyShape? s1) || !shapeMap.TryGetValue(k2, out RigidBodyShape? s2))
                continue;
            Vector3 point = Vector3.Zero, normal = Vector3.UnitY;
            if (world.GetArbiter(k1, k2, out Arbiter? arbiter) && arbiter != null)
            {
                ref ContactData cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContact0) != 0)
                {
                    point = (cd.Contact0.RelativePosition1 + arbiter.Body1.Position).ToN();
                    normal = cd.Contact0.Normal.ToN();
                }
            }
            Vector3 rel = (s2.RigidBody?.Velocity ?? JVector.Zero).ToN() - (s1.RigidBody?.Velocity ?? JVector.Zero).ToN();
            events.Add(new ContactEvent { Kind = ContactKind.CollisionEnter, A = ((IColliderShape)s1).Collider, B = ((IColliderShape)s2).Collider, Point = point, Normal = normal, RelativeVelocity = rel });
        }
        begun.Clear();
        begunSeen.Clear();
    }

    // ---- callbacks -------------------------------------------------------------------------------------------

    private Collider? callOther;
    private Collision? callCollision;
    // One per side, filled for each contact: a callback reads its collision while it runs and does not keep it.
    private readonly Collision collisionForA = new(), collisionForB = new();
    private GameObject? callParticleHit;
    private Action<Behaviour>? enterCall, stayCall, exitCall, collisionCall, particleCall;

    /// <summary>
    /// Runs the callbacks noted in this step. A callback may switch objects off, destroy them or move them;
    /// each delivery checks again that its receiver is still there, and a fault in one callback is reported
    /// without stopping the others (unless the engine is set to rethrow).
    /// </summary>
    private void Dispatch()
    {
        if (events.Count == 0)
            return;
        enterCall ??= b => b.CallTriggerEnter(callOther!);
        stayCall ??= b => b.CallTriggerStay(callOther!);
        exitCall ??= b => b.CallTriggerExit(callOther!);
        collisionCall ??= b => b.CallCollisionEnter(callCollision!);
        dispatching.Clear();
        dispatching.AddRange(events);
        events.Clear();
        try
        {
            for (int i = 0; i < dispatching.Count; i++)
            {
                ContactEvent e = dispatching[i];
                switch (e.Kind)
                {
                    case ContactKind.TriggerEnter:
                        Deliver(e.A, e.B, enterCall, "OnTriggerEnter", ContactHandlers.Enter);
                        Deliver(e.B, e.A, enterCall, "OnTriggerEnter", ContactHandlers.Enter);
                        break;
                    case ContactKind.TriggerStay:
                        Deliver(e.A, e.B, stayCall, "OnTriggerStay", ContactHandlers.Stay);
                        Deliver(e.B, e.A, stayCall, "OnTriggerStay", ContactHandlers.Stay);
                        break;
                    case ContactKind.TriggerExit:
                        Deliver(e.A, e.B, exitCall, "OnTriggerExit", ContactHandlers.Exit);
                        Deliver(e.B, e.A, exitCall, "OnTriggerExit", ContactHandlers.Exit);
                        break;
                    case ContactKind.CollisionEnter:
                        if (IsLive(e.A) && IsLive(e.B))
                        {
                            callCollision = collisionForA.Set(e.B, e.Point, e.Normal, e.RelativeVelocity);
                            Deliver(e.A, e.B, collisionCall, "OnCollisionEnter", ContactHandlers.Collision);
                            callCollision = collisionForB.Set(e.A, e.Point, -e.Normal, -e.RelativeVelocity);
                            Deliver(e.B, e.A, collisionCall, "OnCollisionEnter", ContactHandlers.Collision);
                        }
                        break;
                }
            }
        }
        finally
        {
            dispatching.Clear();
            callOther = null;
            callCollision = null;
        }
    }

    private static bool IsLive(Collider c) => !c.IsDestroyed && !c.GameObject.IsDestroyed;

    /// <summary>Calls the step on every behaviour of the receiver's object and, if different, of its body's object.</summary>
    private void Deliver(Collider receiver, Collider other, Action<Behaviour> call, string step, ContactHandlers kind)
    {
        if (receiver.IsDestroyed)
            return;
        GameObject go = receiver.GameObject;
        GameObject? bodyObject = receiver.Owner?.Component?.GameObject ?? receiver.GetComponentInParent<RigidBody>()?.GameObject;
        DeliverTo(go, other, call, step, kind);
        if (bodyObject != null && bodyObject != go)
            DeliverTo(bodyObject, other, call, step, kind);
    }

    private void DeliverTo(GameObject go, Collider other, Action<Behaviour> call, string step, ContactHandlers kind)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy)
            return;
        IReadOnlyList<Component> list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            // PERF: a trigger stays in contact with a whole heap of stones step after step; most components on
            // either side (renderers, colliders, sounds) have no handler, and calling the empty one did nothing.
            if (list[i] is not Behaviour b || b.IsDestroyed || !b.Awoken || (b.ContactHandlers & kind) == 0)
                continue;
            if (go.IsDestroyed || !go.ActiveInHierarchy)
                return;
            callOther = other;
            engine.Guard(b, step, call);
        }
    }

    /// <summary>Reports that a particle of <paramref name="emitter"/> touched <paramref name="hit"/>'s object.</summary>
    internal void DeliverParticleHit(ParticleEmitter emitter, GameObject hit)
    {
        particleCall ??= b => b.CallParticleCollision(callParticleHit!);
        GameObject go = emitter.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy)
            return;
        IReadOnlyList<Component> list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.IsDestroyed || !b.Awoken)
                continue;
            if (go.IsDestroyed || !go.ActiveInHierarchy)
                return;
            // The delegate reads this field when it runs, so it is set directly before the call.
            callParticleHit = hit;
            engine.Guard(b, "OnParticleCollision", particleCall);
        }
        callParticleHit = null;
    }

    /// <summary>The first solid (non-trigger) collider whose shape contains the point, or null.</summary>
    internal Collider? ColliderAtPoint(Vector3 point, float radius)
    {
        SyncForQueries();
        JVector p = point.ToJ();
        var box = new JBoundingBox(p - new JVector(radius, radius, radius), p + new JVector(radius, radius, radius));
        queryHits.Clear();
        var sink = new ProxySink { List = queryHits };
        world.DynamicTree.Query(ref sink, in box);
        SortHits(queryHits);
        Collider? found = null;
        for (int k = 0; k < queryHits.Count && found == null; k++)
        {
            if (queryHits[k] is not RigidBodyShape s || s is not IColliderShape info || info.IsTrigger || s.RigidBody == null)
                continue;
            Jitter2.Dynamics.RigidBody b = s.RigidBody;
            JQuaternion q = b.Orientation;
            JVector local = JVector.ConjugatedTransform(p - b.Position, q);
            if (NarrowPhase.PointTest(in s, in local))
                found = info.Collider;
        }
        queryHits.Clear();
        return found;
    }
}
