using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Groundwork.Platform;

public sealed partial class PhysicsWorld
{
    // Two substeps keep each solver step at 0.01 s (the library wants no more than 1/60 s) and hold stacked
    // stones and rope links steady.
    private const int Substeps = 2;
    private const float TeleportDistance = 4f;

    private JWorld world = null!;
    private readonly List<BodyProxy> bodies = new();
    private readonly List<Collider> colliders = new();
    // Working subsets of the colliders, rebuilt when colliders come, go or change owner.
    private readonly List<Collider> childColliders = new();
    private readonly List<Collider> triggerColliders = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<BodyProxy> staticHolders = new();
    private bool staticHoldersDirty = true;
    // The bodies by root transform: a tree in which nothing has moved since the last step is passed over whole.
    private readonly List<BodyGroup> groups = new();
    private readonly List<BodyGroup> spareGroups = new();
    private readonly Dictionary<Transform, BodyGroup> groupByRoot = new();
    private bool groupsDirty = true;
    private bool visitAll = true;
    private long groupedHierarchy = -1;
    private bool colliderListsDirty = true;
    private bool anyNestedBodies;
    private readonly List<IPhysicsStepper> steppers = new();
    private readonly List<CharacterJoint> joints = new();
    private readonly List<ParticleEmitter> collidingEmitters = new();
    private bool structureDirty;
    private bool queriesFresh;
    private int nextColliderId;
    private bool stepping;

    /// <summary>Seconds of one physics step.</summary>
    internal float StepSeconds => engine.Clock.FixedDeltaTime;

    /// <summary>
    /// Whether the simulation runs on the library's worker pool: null (the default) decides each step by the
    /// number of awake bodies (<see cref="PhysicsThreads.ShouldMultiThread"/>); true or false always or never.
    /// A small level steps faster on the calling thread (the 108 stones of the truck-bed benchmark take about
    /// 20 us there and about 35 us on the pool) and leaves the other cores to rendering.
    /// </summary>
    public bool? MultiThreaded { get; set; }

    /// <summary>Steps taken on the worker pool so far.</summary>
    public long MultiThreadedSteps { get; private set; }

    /// <summary>
    /// Bodies the library counts as awake: sleeping ones are not counted, nor is the scenery once it has first
    /// fallen asleep (about a second after it was made).
    /// </summary>
    public int AwakeBodyCount => world.RigidBodies.ActiveCount;

    internal int BodyCount => bodies.Count;

    /// <summary>
    /// Solver substeps per physics step (at least 1). Two keep piles of stones and ropes with a heavy load
    /// steady at the 0.02 s step; raise it for taller stacks or stiffer chains.
    /// </summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    partial void InitWorld()
    {
        // Contacts and constraints solved in a fixed order: a level replays the same in every process, so a run
        // that went wrong can be played again. (The regular mode's order follows memory layout and threads.)
        world = new JWorld { SubstepCount = Substeps, AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        world.BroadPhaseFilter = new PairFilter();
        ApplyGravity();
        rayPre = RayPreFilter;
        engine.BeforeFrameStep += () => queriesFresh = false;
        engine.Scenes.SceneLoaded += _ => sizingDue = SizePoolsOnLoad;
    }

    partial void ApplyGravity()
    {
        if (world != null)
            world.Gravity = gravity.ToJ();
    }

    partial void DisposeWorld()
    {
        if (!world.IsDisposed)
            world.Dispose();
    }

    internal void MarkQueriesStale() => queriesFresh = false;

    internal void MarkShapeDirty(Collider c)
    {
        queriesFresh = false;
        dirtyColliders.Add(c);
    }

    private void RebuildColliderLists()
    {
        colliderListsDirty = false;
        childColliders.Clear();
        triggerColliders.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            BodyProxy? o = c.Owner;
            if (o != null && o.Component != null && c.GameObject != o.Object)
                childColliders.Add(c);
            if (c.Info is { IsTrigger: true })
                triggerColliders.Add(c);
        }
    }

    internal void StructureChanged()
    {
        structureDirty = true;
        queriesFresh = false;
        for (int i = 0; i < colliders.Count; i++)
            colliders[i].ChainSum = -1;
    }

    // ---- registration -------------------------------------------------------------------------------------

    internal void Register(RigidBody rb)
    {
        if (world.IsDisposed || rb.Proxy != null)
            return;
        JBody body = world.CreateRigidBody();
        var proxy = new BodyProxy(this, body, rb, rb.GameObject) { Index = bodies.Count, Pending = rb.HasPending };
        rb.Proxy = proxy;
        bodies.Add(proxy);
        staticHoldersDirty = true;
        groupsDirty = true;
        body.BeginCollide += OnBeginCollide;
        proxy.ApplyMotionType();
        proxy.RefreshMass();
        proxy.PlaceAtObject();
        body.Velocity = rb.IsKinematic ? JVector.Zero : VelocityOf(rb);
        StructureChanged();
        // Colliders below this body now belong to it instead of to the world or an outer body.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
            if (scratchColliders[i].InWorld)
                Rebind(scratchColliders[i]);
        scratchColliders.Clear();
        proxy.RefreshMass();
        proxy.PlaceAtObject();
        proxy.RecordedSum = ChainSum(rb.Transform, null);
        ReconnectJoints();
    }

    private static JVector VelocityOf(RigidBody rb) => rb.Velocity.ToJ();

    internal void Unregister(RigidBody rb)
    {
        BodyProxy? proxy = rb.Proxy;
        if (proxy == null)
            return;
        // Keep the motion so a body switched back on goes on as it was.
        Vector3 v = proxy.GetVelocity();
        Vector3 w = proxy.GetAngularVelocity();
        rb.Proxy = null;
        rb.Velocity = v;
        rb.AngularVelocity = w;
        rb.ClearPending();
        // The colliders keep their shapes for wherever they go next (an outer body or the scenery).
        for (int i = 0; i < proxy.Colliders.Count; i++)
        {
            RigidBodyShape? s = proxy.Colliders[i].Shape;
            if (s != null && proxy.Body.IsValid && s.RigidBody == proxy.Body)
                proxy.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        RemoveProxy(proxy);
        for (int i = proxy.Colliders.Count - 1; i >= 0; i--)
        {
            Collider c = proxy.Colliders[i];
            c.Owner = null;
            RigidBodyShape? kept = c.NeedsShape ? null : c.Shape;
            c.NeedsShape = true;
            if (c.InWorld)
                Rebind(c, kept);
            else
                c.Shape = null;
        }
        proxy.Colliders.Clear();
        StructureChanged();
        ReconnectJoints();
    }

    private void RemoveProxy(BodyProxy proxy)
    {
        int i = proxy.Index;
        if (i >= 0 && i < bodies.Count && bodies[i] == proxy)
        {
            int last = bodies.Count - 1;
            bodies[i] = bodies[last];
            bodies[i].Index = i;
            bodies.RemoveAt(last);
        }
        proxy.Index = -1;
        staticHoldersDirty = true;
        groupsDirty = true;
        proxy.Body.BeginCollide -= OnBeginCollide;
        for (int k = 0; k < proxy.Colliders.Count; k++)
            UnmapShape(proxy.Colliders[k].Shape);
        if (!world.IsDisposed && proxy.Body.IsValid)
            world.Remove(proxy.Body);
    }

    internal void Register(Collider c)
    {
        if (world.IsDisposed || c.InWorld)
            return;
        c.InWorld = true;
        c.RegistrationId = ++nextColliderId;
        c.WorldIndex = colliders.Count;
        c.NeedsShape = true;
        c.ChainSum = -1;
        colliders.Add(c);
        colliderListsDirty = true;
        Rebind(c);
        queriesFresh = false;
    }

    internal void Unregister(Collider c)
    {
        if (!c.InWorld)
            return;
        Detach(c);
        c.InWorld = false;
        int i = c.WorldIndex;
        if (i >= 0 && i < colliders.Count && colliders[i] == c)
        {
            int last = colliders.Count - 1;
            colliders[i] = colliders[last];
            colliders[i].WorldIndex = i;
            colliders.RemoveAt(last);
        }
        c.WorldIndex = -1;
        colliderListsDirty = true;
        queriesFresh = false;
    }

    /// <summary>
    /// Finds the collider's owner (nearest simulated body above it, else a static holder) and puts its shape there:
    /// the shape it had, re-posed, when nothing about the shape itself has changed; a new one otherwise.
    /// </summary>
    private void Rebind(Collider c, RigidBodyShape? spare = null)
    {
        RigidBody? rb = null;
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            RigidBody? found = t.GameObject.GetComponent<RigidBody>();
            if (found != null && found.Proxy != null)
            {
                rb = found;
                break;
            }
        }
        BodyProxy? wanted = rb?.Proxy;
        if (c.Owner != null && c.Owner == wanted && !c.NeedsShape)
            return;
        if (spare == null && !c.NeedsShape)
            spare = TakeOff(c);
        Detach(c);
        BodyProxy owner;
        if (wanted != null)
        {
            owner = wanted;
        }
        else
        {
            JBody sb = world.CreateRigidBody();
            sb.MotionType = MotionType.Static;
            owner = new BodyProxy(this, sb, null, c.GameObject) { Index = bodies.Count, MassDirty = false };
            bodies.Add(owner);
            staticHoldersDirty = true;
            groupsDirty = true;
            sb.BeginCollide += OnBeginCollide;
            owner.PlaceAtObject();
            owner.RecordedSum = ChainSum(c.Transform, null);
            structureDirty = true;
        }
        c.Owner = owner;
        owner.Colliders.Add(c);
        if (spare == null || !Repose(c, owner, spare))
            BuildShape(c);
        if (owner.Component != null)
        {
            owner.MassDirty = true;
            owner.ApplyMotionType();
        }
    }

    /// <summary>Takes the collider's shape off its owner's body and out of the lookups, keeping the instance.</summary>
    private RigidBodyShape? TakeOff(Collider c)
    {
        RigidBodyShape? s = c.Shape;
        if (s == null)
            return null;
        UnmapShape(s);
        if (c.Owner != null && c.Owner.Body.IsValid && s.RigidBody == c.Owner.Body)
            c.Owner.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        c.Shape = null;
        return s;
    }

    /// <summary>Puts an existing shape on a new owner at the collider's pose there; false when it cannot take that pose.</summary>
    private bool Repose(Collider c, BodyProxy owner, RigidBodyShape shape)
    {
        ShapeFactory.PrimitiveMatrix(c, out Matrix4x4 prim);
        Matrix4x4 local = LocalMatrix(c, owner, prim);
        if (!ShapeFactory.Repose(shape, local))
            return false;
        c.NeedsShape = false;
        colliderListsDirty = true;
        c.ChainSum = ChainSum(c.Transform, owner.Object.Transform);
        AddToOwner(c, owner, shape);
        return true;
    }

    /// <summary>Takes the collider's shape off its owner; a static holder goes with it.</summary>
    private void Detach(Collider c)
    {
        BodyProxy? owner = c.Owner;
        if (owner == null)
            return;
        if (c.Shape != null)
        {
            UnmapShape(c.Shape);
            if (owner.Body.IsValid && c.Shape.RigidBody == owner.Body)
                owner.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Shape = null;
        }
        owner.Colliders.Remove(c);
        c.Owner = null;
        c.NeedsShape = true;
        colliderListsDirty = true;
        if (owner.Component == null)
        {
            RemoveProxy(owner);
        }
        else
        {
            owner.MassDirty = true;
            owner.ApplyMotionType();
        }
    }

    internal void RebuildShape(Collider c) => BuildShape(c);

    private void BuildShape(Collider c)
    {
        BodyProxy owner = c.Owner!;
        if (c.Shape != null)
        {
            UnmapShape(c.Shape);
            if (owner.Body.IsValid && c.Shape.RigidBody == owner.Body)
                owner.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Shape = null;
        }
        c.NeedsShape = false;
        colliderListsDirty = true;
        c.ChainSum = ChainSum(c.Transform, owner.Object.Transform);
        ShapeFactory.PrimitiveMatrix(c, out Matrix4x4 prim);
        Matrix4x4 local = LocalMatrix(c, owner, prim);
        RigidBodyShape? shape = ShapeFactory.Create(c, local);
        if (shape == null)
            return;
        AddToOwner(c, owner, shape);
    }

    private void AddToOwner(Collider c, BodyProxy owner, RigidBodyShape shape)
    {
        ((IColliderShape)shape).Owner = owner;
        c.Shape = shape;
        shapeMap[shape.ShapeId] = shape;
        owner.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        owner.Body.Friction = c.Friction;
        if (owner.Body.MotionType != MotionType.Static)
            owner.Body.SetActivationState(true);
    }

    private void UnmapShape(RigidBodyShape? s)
    {
        if (s != null)
            shapeMap.Remove(s.ShapeId);
    }

    /// <summary>The collider's primitive in the owner's frame (owner position and rotation, relative to the centre of mass).</summary>
    private static Matrix4x4 LocalMatrix(Collider c, BodyProxy owner, in Matrix4x4 primitiveToCollider)
    {
        Matrix4x4 colliderWorld = c.Transform.LocalToWorldMatrix;
        owner.ObjectPose(out Vector3 p, out Quaternion q);
        Matrix4x4 frame = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
        Matrix4x4.Invert(frame, out Matrix4x4 inv);
        return primitiveToCollider * colliderWorld * inv * Matrix4x4.CreateTranslation(-owner.Com);
    }

    /// <summary>Sum of pose versions from <paramref name="t"/> up to (not including) <paramref name="stop"/>: any edit on the way changes it.</summary>
    private static long ChainSum(Transform t, Transform? stop)
    {
        long sum = 0;
        int depth = 0;
        for (Transform? x = t; x != null && x != stop; x = x.Parent)
        {
            sum += x.Version;
            depth++;
        }
        return (sum << 6) + depth;
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (Transform? x = t.Parent; x != null; x = x.Parent)
            d++;
        return d;
    }

    internal void AddStepper(IPhysicsStepper s)
    {
        if (!steppers.Contains(s))
            steppers.Add(s);
    }

    internal void RemoveStepper(IPhysicsStepper s) => steppers.Remove(s);

    internal void AddJoint(CharacterJoint j)
    {
        if (!joints.Contains(j))
            joints.Add(j);
        j.Dirty = true;
    }

    internal void RemoveJoint(CharacterJoint j)
    {
        joints.Remove(j);
        j.DropConstraint(world);
    }

    private void ReconnectJoints()
    {
        for (int i = 0; i < joints.Count; i++)
            joints[i].Dirty = true;
    }

    internal void AddCollidingEmitter(ParticleEmitter e)
    {
        if (!collidingEmitters.Contains(e))
            collidingEmitters.Add(e);
    }

    internal void RemoveCollidingEmitter(ParticleEmitter e) => collidingEmitters.Remove(e);

    internal JWorld JitterWorld => world;

    /// <summary>A hash of every simulated body's pose and motion, to compare runs (FNV-1a over the raw bits).</summary>
    /// <summary>A hash of every body's position, orientation and velocity, bit for bit: equal states, equal hashes.</summary>
    public ulong StateHash()
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < bodies.Count; i++)
        {
            JBody b = bodies[i].Body;
            if (bodies[i].Component == null || !b.IsValid)
                continue;
            JVector p = b.Position, v = b.Velocity;
            JQuaternion q = b.Orientation;
            h = Mix(Mix(Mix(h, p.X), p.Y), p.Z);
            h = Mix(Mix(Mix(Mix(h, q.X), q.Y), q.Z), q.W);
            h = Mix(Mix(Mix(h, v.X), v.Y), v.Z);
        }
        return h;

        static ulong Mix(ulong h, float f) => (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
    }

    // ---- stepping ------------------------------------------------------------------------------------------

    partial void StepWorld(float dt)
    {
        if (world.IsDisposed || stepping)
            return;
        stepping = true;
        try
        {
            for (int i = 0; i < steppers.Count; i++)
                steppers[i].BeforePhysicsStep(dt);
            SyncFromScene(dt);
            if (sizingDue)
            {
                // After the sync: the scene's colliders get their shapes in its first one.
                sizingDue = false;
                long sizing = GC.GetAllocatedBytesForCurrentThread();
                SizePools(dt);
                notStepBytes += GC.GetAllocatedBytesForCurrentThread() - sizing;
            }
            bool pooled = MultiThreaded ?? PhysicsThreads.ShouldMultiThread(world.RigidBodies.ActiveCount);
            if (pooled)
                MultiThreadedSteps++;
            PhysicsThreads.Step(world, dt, pooled);
            WriteBack();
            queriesFresh = true;
            FindTriggerPairs();
            DrainCollisions();
        }
        finally
        {
            stepping = false;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        Dispatch();
        notStepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < steppers.Count; i++)
            steppers[i].AfterPhysicsStep(dt);
    }

    // ---- sizing the library's pools ---------------------------------------------------------------------

    /// <summary>
    /// Seconds of the run that sizes the library's pools for a freshly loaded scene: longer than the second the
    /// scenery rests before the library puts it to sleep, so that the list of islands going to sleep together
    /// has its room too.
    /// </summary>
    internal const float SizingSeconds = 1.5f;

    /// <summary>Whether the first step after a scene load sizes the library's pools first (off only to compare runs).</summary>
    internal bool SizePoolsOnLoad { get; set; } = true;

    private bool sizingDue;
    private readonly List<BodyState> sizingPoses = new();

    /// <summary>What the library keeps of a body between steps, the pushes due in its next step included.</summary>
    private readonly record struct BodyState(JBody Body, JVector Position, JQuaternion Orientation, JVector Velocity, JVector Spin,
        JVector DeltaVelocity, JVector DeltaSpin, JVector Force, JVector Torque, TimeSpan RestBeforeSleep)
    {
        public static BodyState Of(JBody b) => new(b, b.Position, b.Orientation, b.Velocity, b.AngularVelocity,
            b.Data.DeltaVelocity, b.Data.DeltaAngularVelocity, b.Force, b.Torque, b.DeactivationTime);

        public void Restore()
        {
            Body.Position = Position;
            Body.Orientation = Orientation;
            Body.Velocity = Velocity;
            Body.AngularVelocity = Spin;
            Body.Force = Force;
            Body.Torque = Torque;
            Body.Data.DeltaVelocity = DeltaVelocity;
            Body.Data.DeltaAngularVelocity = DeltaSpin;
            Body.DeactivationTime = RestBeforeSleep;
            Body.SetActivationState(true);
        }
    }
    private readonly HashSet<Arbiter> sizingContacts = new();

    /// <summary>
    /// The library keeps no capacity settings: its contact records, islands, the per-body lists of contacts and
    /// neighbours and several work lists grow the first time a step needs them, which is in the first seconds of
    /// play (stones settling in a bed, a machine on the ground, the scenery falling asleep). So the scene's first
    /// 1.5 s are run once ahead, in this very world, and then undone: every contact it made is taken out again
    /// (the records and islands go back to the library's pools, the lists keep their room) and every body gets
    /// back its pose, its motion and the pushes due in its next step (a body's first step has none), and is
    /// woken, as it was. No callback hears
    /// of it, and the run goes on exactly as it would have without it. A world in which something already
    /// touches, a joint or a rope holds or a body is asleep is left alone: that state could not be put back.
    /// </summary>
    private void SizePools(float dt)
    {
        ReadOnlyPartitionedSet<JBody> all = world.RigidBodies;
        if (joints.Count > 0)
            return;
        sizingPoses.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            JBody b = all[i];
            // A body not yet awake may be due to wake in this step, which could not be told apart afterwards.
            if (b.Contacts.Count > 0 || b.Constraints.Count > 0 || (b.MotionType != MotionType.Static && !b.IsActive))
            {
                sizingPoses.Clear();
                return;
            }
            if (b.MotionType != MotionType.Static)
                sizingPoses.Add(BodyState.Of(b));
        }
        if (sizingPoses.Count == 0)
            return;
        // Bodies that fell asleep could not be woken to the state they would have had: they stay awake here.
        // The scenery still falls asleep, which gives the list of islands going to sleep together its room.
        for (int i = 0; i < sizingPoses.Count; i++)
            sizingPoses[i].Body.DeactivationTime = TimeSpan.FromHours(1);
        int steps = Math.Max(1, (int)(SizingSeconds / dt));
        for (int i = 0; i < steps; i++)
            PhysicsThreads.Step(world, dt, false);
        begun.Clear();
        begunSeen.Clear();
        sizingContacts.Clear();
        for (int i = 0; i < all.Count; i++)
            foreach (Arbiter a in all[i].Contacts)
                sizingContacts.Add(a);
        foreach (Arbiter a in sizingContacts)
            world.Remove(a);
        sizingContacts.Clear();
        for (int i = 0; i < sizingPoses.Count; i++)
            sizingPoses[i].Restore();
        sizingPoses.Clear();
        // Room for a group per body, so that a reparent in play (a load picked up, a part let go) finds one.
        for (int i = groups.Count + spareGroups.Count; i < bodies.Count; i++)
            spareGroups.Add(new BodyGroup());
    }

    /// <summary>Carries game-code edits (moves, reparenting, shape and joint changes) into the simulation.</summary>
    internal void SyncFromScene(float dt)
    {
        if (structureDirty)
            SortBodies();
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            Collider c = dirtyColliders[i];
            if (!c.InWorld || !c.NeedsShape)
                continue;
            BodyProxy? owner = c.Owner;
            if (owner == null || owner.Component == null)
            {
                Rebind(c);
            }
            else
            {
                BuildShape(c);
                owner.ApplyMotionType();
            }
        }
        dirtyColliders.Clear();
        if (colliderListsDirty)
            RebuildColliderLists();
        for (int i = 0; i < childColliders.Count; i++)
        {
            Collider c = childColliders[i];
            BodyProxy? owner = c.Owner;
            if (owner == null || owner.Component == null || !c.InWorld)
                continue;
            long sum = ChainSum(c.Transform, owner.Object.Transform);
            if (sum != c.ChainSum || c.NeedsShape)
            {
                if (!c.Transform.IsChildOf(owner.Object.Transform) || c.GetComponentInParent<RigidBody>()?.Proxy != owner)
                    Rebind(c);
                else if (c.NeedsShape)
                    BuildShape(c);
                else
                    RefreshShapePose(c);
            }
        }

        // A reparent anywhere may carry bodies into another tree or below another body.
        if (groupsDirty || engine.HierarchyChanges != groupedHierarchy)
            RebuildGroups();
        bool all = visitAll;
        visitAll = false;
        int visiting = 0;
        BodyGroup? only = null;
        for (int gi = 0; gi < groups.Count; gi++)
        {
            BodyGroup g = groups[gi];
            g.Visit = all || g.Hot || g.Root.SubtreeVersion != g.Seen;
            if (!g.Visit)
                continue;
            g.Hot = false;
            visiting++;
            only = g;
        }
        Transform? lastParent = null;
        long lastParentSum = 0;
        if (visiting == 1)
        {
            // Usually just the tree of a driven machine: its members, in the same order as in the full list.
            List<BodyProxy> members = only!.Members;
            for (int m = 0; m < members.Count; m++)
                if (members[m].Index >= 0)
                    SyncBody(members[m], dt, ref lastParent, ref lastParentSum);
        }
        else if (visiting > 1)
        {
            // Several trees: one pass over all bodies keeps the order in which the library is told of changes.
            for (int i = 0; i < bodies.Count; i++)
            {
                BodyProxy p = bodies[i];
                if (p.Group is { Visit: false })
                    continue;
                // A scenery collider taken into a body leaves the list; the body moved into its place is next.
                if (SyncBody(p, dt, ref lastParent, ref lastParentSum))
                    i--;
            }
        }
        for (int gi = 0; gi < groups.Count; gi++)
            if (groups[gi].Visit && groups[gi].Nested)
                groups[gi].Seen = groups[gi].Root.SubtreeVersion;

        for (int i = 0; i < joints.Count; i++)
            if (joints[i].Dirty)
                joints[i].Rebuild(world);
    }

    /// <summary>Carries one body's edits into the simulation; true if the body left the list (a collider taken into a body).</summary>
    private bool SyncBody(BodyProxy p, float dt, ref Transform? lastParent, ref long lastParentSum)
    {
        if (p.MassDirty)
            p.RefreshMass();
        RigidBody? rb = p.Component;
        if (rb == null)
        {
            long sum = ChainSum(p.Object.Transform, null);
            if (sum != p.RecordedSum)
            {
                p.RecordedSum = sum;
                // A collider of the scenery that something has moved (a tweened gate, a bucket on an arm):
                // it becomes driven, so it pushes what it meets instead of jumping through it.
                if (c0(p) is { } only && only.GetComponentInParent<RigidBody>()?.Proxy != null)
                {
                    Rebind(only);
                    return true;
                }
                if (!p.Driven)
                {
                    p.Driven = true;
                    p.ApplyMotionType();
                }
                p.KinematicMoving = DriveTo(p, dt);
            }
            else if (p.KinematicMoving)
            {
                p.KinematicMoving = DriveTo(p, dt);
            }
            return false;
        }

        if (p.Kinematic)
        {
            // Kinematic bodies go where their transform is, parents' moves included; at rest they cost a check.
            long sum = ChainSum(p.T, null);
            if (sum != p.RecordedSum || p.KinematicMoving)
            {
                p.RecordedSum = sum;
                p.KinematicMoving = DriveTo(p, dt);
            }
        }
        else
        {
            Transform bt = p.T;
            long sum;
            if (p.IgnoreParent)
            {
                sum = bt.Version;
            }
            else
            {
                // Siblings (a heap of stones) share their parent's part of the sum.
                Transform? parent = bt.Parent;
                if (parent != lastParent)
                {
                    lastParent = parent;
                    lastParentSum = parent == null ? 0 : ChainSum(parent, null);
                }
                sum = lastParentSum + ((long)bt.Version << 6) + 1;
            }
            if (sum != p.RecordedSum)
            {
                p.PlaceAtObject();
                p.RecordedSum = sum;
            }
            if (p.Pending)
            {
                p.Pending = false;
                ApplyPending(p, rb);
            }
        }
        return false;
    }

    private void RebuildGroups()
    {
        groupsDirty = false;
        groupedHierarchy = engine.HierarchyChanges;
        for (int i = 0; i < groups.Count; i++)
        {
            groups[i].Members.Clear();
            spareGroups.Add(groups[i]);
        }
        groups.Clear();
        groupByRoot.Clear();
        anyNestedBodies = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            BodyProxy p = bodies[i];
            Transform root = p.T.Root;
            if (!groupByRoot.TryGetValue(root, out BodyGroup? g))
            {
                if (spareGroups.Count > 0)
                {
                    g = spareGroups[^1];
                    spareGroups.RemoveAt(spareGroups.Count - 1);
                }
                else
                {
                    g = new BodyGroup();
                }
                g.Root = root;
                g.Seen = -1;
                g.Hot = true;
                g.Nested = false;
                groups.Add(g);
                groupByRoot.Add(root, g);
            }
            g.Members.Add(p);
            p.Group = g;
            bool below = false;
            for (Transform? t = p.T.Parent; t != null && !below; t = t.Parent)
                if (t.GameObject.GetComponent<RigidBody>()?.Proxy != null)
                    below = true;
            g.Nested |= below;
            if (p.Component == null)
                continue;
            anyNestedBodies |= below;
            if (below != p.BelowBody)
            {
                // Taken up by a machine or put down: a carried load starts or stops following its parent.
                p.BelowBody = below;
                p.ApplyMotionType();
            }
        }
    }

    internal void VisitAllBodies() => visitAll = true;

    /// <summary>After the write-back every tree is as the simulation left it; only later edits call for a visit.</summary>
    private void RecordGroups()
    {
        for (int i = 0; i < groups.Count; i++)
            if (!groups[i].Nested)
                groups[i].Seen = groups[i].Root.SubtreeVersion;
    }

    private static Collider? c0(BodyProxy p) => p.Colliders.Count > 0 ? p.Colliders[0] : null;

    private static void ApplyPending(BodyProxy p, RigidBody rb)
    {
        JBody b = p.Body;
        if (b.MotionType == MotionType.Dynamic)
        {
            JVector v = b.Velocity;
            v += rb.PendingLinear.ToJ();
            if (rb.PendingAngularForce != Vector3.Zero || rb.PendingAngularImpulse != Vector3.Zero)
            {
                JVector t = rb.PendingAngularForce.ToJ();
                JSymmetricMatrix inv = b.Data.InverseInertiaWorld;
                JVector dw = JVector.Transform(in t, in inv);
                b.AngularVelocity = b.AngularVelocity + dw + rb.PendingAngularImpulse.ToJ();
            }
            b.Velocity = v;
            b.SetActivationState(true);
        }
        rb.ClearPending();
    }

    /// <summary>Sets a kinematic body's velocities so that the step carries it to its transform's pose; false once it is there.</summary>
    // PERF: kinematic siblings driven in one pass (a heap of stones riding in a bucket, deep in the machine's
    // tree) share their parent's world rotation. It is worked out once per parent and kept while no pose on the
    // parent's chain and no parent anywhere changed; the result is the same value Transform.Rotation gives.
    private Transform? poseParent;
    private long poseParentSum = -1, poseParentHierarchy = -1;
    private Quaternion poseParentRotation;

    private void KinematicPose(BodyProxy p, out Vector3 position, out Quaternion rotation)
    {
        Transform t = p.Object.Transform;
        position = t.Position;
        Transform? parent = t.Parent;
        if (parent == null)
        {
            rotation = t.LocalRotation;
            return;
        }
        long sum = ChainSum(parent, null);
        if (parent != poseParent || sum != poseParentSum || engine.HierarchyChanges != poseParentHierarchy)
        {
            poseParent = parent;
            poseParentSum = sum;
            poseParentHierarchy = engine.HierarchyChanges;
            poseParentRotation = parent.Rotation;
        }
        rotation = Quaternion.Normalize(poseParentRotation * t.LocalRotation);
    }

    private bool DriveTo(BodyProxy p, float dt)
    {
        KinematicPose(p, out Vector3 pos, out Quaternion rot);
        JBody b = p.Body;
        Vector3 target = pos + Vector3.Transform(p.Com, rot);
        Vector3 current = b.Position.ToN();
        Vector3 delta = target - current;
        Quaternion cur = b.Orientation.ToN();
        Quaternion dq = rot * Quaternion.Conjugate(cur);
        if (dq.W < 0f)
            dq = -dq;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance || angle > 1.2f)
        {
            b.Position = target.ToJ();
            b.Orientation = rot.ToJ();
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            return false;
        }
        Vector3 v = delta.LengthSquared() < 1e-12f ? Vector3.Zero : delta / dt;
        Vector3 w = sinHalf < 1e-7f ? Vector3.Zero : new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
        if (v == Vector3.Zero && w == Vector3.Zero)
        {
            if (b.Velocity.LengthSquared() != 0f || b.AngularVelocity.LengthSquared() != 0f)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            return false;
        }
        b.Velocity = v.ToJ();
        b.AngularVelocity = w.ToJ();
        return true;
    }

    private void RefreshShapePose(Collider c)
    {
        BodyProxy owner = c.Owner!;
        c.ChainSum = ChainSum(c.Transform, owner.Object.Transform);
        if (c.Shape is ColliderShape s)
        {
            ShapeFactory.PrimitiveMatrix(c, out Matrix4x4 prim);
            JitterConvert.Split(LocalMatrix(c, owner, prim), out JMatrix linear, out JVector translation);
            s.Transformation = linear;
            s.Translation = translation;
            s.UpdateWorldBoundingBox();
        }
        else
        {
            BuildShape(c);
        }
        owner.MassDirty = true;
        if (owner.Body.MotionType != MotionType.Static)
            owner.Body.SetActivationState(true);
    }

    private void SortBodies()
    {
        structureDirty = false;
        groupsDirty = true;
        for (int i = 0; i < bodies.Count; i++)
            bodies[i].Depth = DepthOf(bodies[i].Object.Transform);
        // Insertion sort: stable, and the list is nearly sorted after small changes.
        for (int i = 1; i < bodies.Count; i++)
        {
            BodyProxy x = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].Depth > x.Depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }
            bodies[j + 1] = x;
        }
        for (int i = 0; i < bodies.Count; i++)
            bodies[i].Index = i;
    }

    /// <summary>Dynamic bodies write their pose to their transforms, parents before children.</summary>
    private void WriteBack()
    {
        if (anyNestedBodies)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                BodyProxy p = bodies[i];
                if (!p.Kinematic && p.Component != null && p.Body.IsActive)
                    Write(p);
            }
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].IsDynamic)
                    Record(bodies[i]);
            RecordGroups();
            return;
        }
        // No body sits below another, so order does not matter and sleeping bodies are untouched.
        ReadOnlySpan<JBody> active = world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is BodyProxy p && p.IsDynamic)
            {
                Write(p);
                Record(p);
            }
        }
        RecordGroups();
    }

    private static void Write(BodyProxy p)
    {
        Quaternion q = p.Body.Orientation.ToN();
        Vector3 pos = p.Body.Position.ToN() - Vector3.Transform(p.Com, q);
        Transform t = p.Object.Transform;
        t.Rotation = q;
        t.Position = pos;
    }

    private static void Record(BodyProxy p) =>
        p.RecordedSum = p.IgnoreParent ? p.T.Version : ChainSum(p.T, null);

    /// <summary>Brings the simulation up to date with the scene before a query made between steps.</summary>
    internal void SyncForQueries()
    {
        if (queriesFresh || stepping || world.IsDisposed)
            return;
        queriesFresh = true;
        SyncColliderShapesOnly();
    }

    private void SyncColliderShapesOnly()
    {
        if (structureDirty)
            SortBodies();
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            Collider c = dirtyColliders[i];
            if (c.InWorld && (c.Owner == null || c.NeedsShape))
                Rebind(c);
        }
        dirtyColliders.Clear();
        if (staticHoldersDirty)
        {
            staticHoldersDirty = false;
            staticHolders.Clear();
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].Component == null)
                    staticHolders.Add(bodies[i]);
        }
        // Scenery moved by game code is placed for the query; bodies are carried over in the next step.
        for (int i = 0; i < staticHolders.Count; i++)
        {
            BodyProxy p = staticHolders[i];
            if (p.Index >= 0 && !p.Driven && ChainSum(p.Object.Transform, null) != p.RecordedSum)
                p.PlaceAtObject();
        }
    }

    // ---- ray casts ------------------------------------------------------------------------------------------

    private DynamicTree.RayCastFilterPre rayPre = null!;
    private int rayLayerMask;
    private bool rayTriggers;
    private BodyProxy? rayIgnore;
    private Transform? rayIgnoreUnder;

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s)
            return false;
        if (s.IsTrigger && !rayTriggers)
            return false;
        if (rayIgnore != null && s.Owner == rayIgnore)
            return false;
        if (rayIgnoreUnder != null && s.Collider.Transform.IsChildOf(rayIgnoreUnder))
            return false;
        int layer = s.Collider.GameObject.Layer;
        return layer < 0 || layer > 31 || (rayLayerMask & (1 << layer)) != 0;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, RigidBody? ignore)
        => Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers, ignore, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, RigidBody? ignore, Transform? ignoreUnder)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !float.IsFinite(len) || world.IsDisposed || !(maxDistance > 0f))
            return false;
        SyncForQueries();
        Vector3 dir = direction / len;
        rayLayerMask = layerMask;
        rayTriggers = hitTriggers;
        rayIgnore = ignore?.Proxy;
        rayIgnoreUnder = ignoreUnder;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        bool found = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, rayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        rayIgnore = null;
        rayIgnoreUnder = null;
        if (!found || proxy is not IColliderShape s)
            return false;
        Vector3 n = normal.ToN();
        if (n.LengthSquared() < 1e-12f)
            n = -dir;
        hit = new RaycastHit(origin + dir * lambda, Vector3.Normalize(n), lambda, s.Collider);
        return true;
    }

    private readonly struct BoxSupport : ISupportMappable
    {
        private readonly JVector half;
        public BoxSupport(Vector3 half) => this.half = half.ToJ();
        public void SupportMap(in JVector direction, out JVector result) =>
            result = new JVector(MathF.CopySign(half.X, direction.X), MathF.CopySign(half.Y, direction.Y), MathF.CopySign(half.Z, direction.Z));
        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every solid collider (not under <paramref name="ignoreUnder"/>) whose shape
    /// overlaps the box centred on <paramref name="centre"/>, turned by <paramref name="rotation"/>; returns how many.
    /// Shapes stand where the last step left them.
    /// </summary>
    internal int OverlapBox(Vector3 centre, Quaternion rotation, Vector3 halfExtents, List<Collider> results, Transform? ignoreUnder)
    {
        if (world.IsDisposed || !float.IsFinite(centre.X + centre.Y + centre.Z) || !(halfExtents.X >= 0f && halfExtents.Y >= 0f && halfExtents.Z >= 0f))
            return 0;
        SyncForQueries();
        Vector3 ax = Vector3.Transform(new Vector3(halfExtents.X, 0f, 0f), rotation);
        Vector3 ay = Vector3.Transform(new Vector3(0f, halfExtents.Y, 0f), rotation);
        Vector3 az = Vector3.Transform(new Vector3(0f, 0f, halfExtents.Z), rotation);
        Vector3 reach = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        var box = new JBoundingBox((centre - reach).ToJ(), (centre + reach).ToJ());
        queryHits.Clear();
        var sink = new ProxySink { List = queryHits };
        world.DynamicTree.Query(ref sink, in box);
        SortHits(queryHits);
        var support = new BoxSupport(halfExtents);
        JQuaternion qa = rotation.ToJ();
        JVector pa = centre.ToJ();
        int found = 0;
        for (int k = 0; k < queryHits.Count; k++)
        {
            if (queryHits[k] is not IColliderShape s || s.IsTrigger || queryHits[k] is not RigidBodyShape shape || shape.RigidBody is not { } body)
                continue;
            if (ignoreUnder != null && s.Collider.Transform.IsChildOf(ignoreUnder))
                continue;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            if (!NarrowPhase.Overlap(in support, in shape, in qa, in qb, in pa, in pb))
                continue;
            results.Add(s.Collider);
            found++;
        }
        queryHits.Clear();
        return found;
    }

    private readonly List<IDynamicTreeProxy> rayCandidates = new(16);
    private bool rayBatchOpen;

    /// <summary>
    /// Gathers, with one walk of the tree, the colliders that rays lying inside the box from <paramref name="min"/>
    /// to <paramref name="max"/> could hit; <see cref="RaycastInBatch"/> then tests rays against those only. For
    /// several short rays close together in one step (the wheels of a machine), with the same answers as
    /// <see cref="Raycast"/> for each.
    /// </summary>
    internal void BeginRayBatch(Vector3 min, Vector3 max, int layerMask, bool hitTriggers, RigidBody? ignore)
    {
        rayCandidates.Clear();
        rayBatchOpen = false;
        if (world.IsDisposed || !float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
            return;
        SyncForQueries();
        rayLayerMask = layerMask;
        rayTriggers = hitTriggers;
        rayIgnore = ignore?.Proxy;
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        queryHits.Clear();
        var sink = new ProxySink { List = queryHits };
        world.DynamicTree.Query(ref sink, in box);
        SortHits(queryHits);
        for (int k = 0; k < queryHits.Count; k++)
            if (queryHits[k] is IRayCastable && RayPreFilter(queryHits[k]))
                rayCandidates.Add(queryHits[k]);
        queryHits.Clear();
        rayIgnore = null;
        rayBatchOpen = true;
    }

    /// <summary>Ends a batch; its candidates are not kept past the step they were gathered in.</summary>
    internal void EndRayBatch()
    {
        rayCandidates.Clear();
        rayBatchOpen = false;
    }

    /// <summary>A ray cast against the colliders gathered by <see cref="BeginRayBatch"/>; the ray must lie inside the batch's box.</summary>
    internal bool RaycastInBatch(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        float len = direction.Length();
        if (!rayBatchOpen || len < 1e-9f || !float.IsFinite(len) || !(maxDistance > 0f))
            return false;
        Vector3 dir = direction / len;
        float best = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        JVector o = origin.ToJ(), d = dir.ToJ();
        IDynamicTreeProxy? found = null;
        JVector bestNormal = JVector.Zero;
        for (int k = 0; k < rayCandidates.Count; k++)
        {
            var shape = (IRayCastable)rayCandidates[k];
            if (shape.RayCast(in o, in d, out JVector normal, out float lambda) && lambda < best)
            {
                best = lambda;
                bestNormal = normal;
                found = rayCandidates[k];
            }
        }
        if (found is not IColliderShape s)
            return false;
        Vector3 n = bestNormal.ToN();
        if (n.LengthSquared() < 1e-12f)
            n = -dir;
        hit = new RaycastHit(origin + dir * best, Vector3.Normalize(n), best, s.Collider);
        return true;
    }

    /// <summary>Filters the library's pair candidates: triggers never push, a rope's links never meet each other.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
                return false;
            if (a.IsTrigger || b.IsTrigger)
                return false;
            int ga = a.Owner?.CollisionGroup ?? 0;
            return ga == 0 || ga != (b.Owner?.CollisionGroup ?? 0);
        }
    }
}

/// <summary>Engine parts that act on bodies just before and after each physics step (vehicles, ropes).</summary>
internal interface IPhysicsStepper
{
    void BeforePhysicsStep(float dt);
    void AfterPhysicsStep(float dt);
}
