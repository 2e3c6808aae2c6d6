/*
 * Runs a rope as a chain of Jitter2 bodies, driven by the two physics stepper callbacks. Before a
 * step it builds missing links, rebuilds the chain if a link was destroyed, remakes the
 * constraints if the bodies behind them changed, and then reels; after the step it stretches the
 * drawn segments between the links. The lists links, limits and builtWith describe the same chain,
 * so a change to links must be followed by Connect, at once or on the next step through
 * constraintsValid. Where links are taken away, the constraints go first.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Groundwork.Platform;

/// <summary>
/// The rope's links are child objects "Link 0" .. "Link n-1" of the rope's object, each a point mass joined to
/// the next by a distance limit (slack allowed, no stretch), so the rope hangs and swings but never pulls apart.
/// <see cref="Links"/> runs from the free end (index 0, which carries <see cref="Hook"/>) to the link at the
/// anchor (the last one), which a ball joint holds to the rope's object; making that last link kinematic pins
/// it there outright. Reeling happens at the anchor: the joint between the last link and the one below it
/// changes length with <see cref="Velocity"/>, and a link is added there once it is a link long (or taken
/// away once it is gone). A further limit from the anchor to the free end keeps a heavy load from stretching
/// the chain. The links do not collide with each other or with anything else; the hook's colliders do.
/// </summary>
public sealed partial class Rope : IPhysicsStepper
{
    private readonly List<RopeLink> links = new();
    /// <summary>
    /// Entry i joins links[i] to links[i + 1], so n connected links give n - 1 limits and the last
    /// one is the joint at the anchor that reeling lengthens and shortens.
    /// </summary>
    private readonly List<DistanceLimit> limits = new();
    /// <summary>
    /// The Jitter bodies the present constraints were made between, shifted by one: index 0 is the
    /// anchor's body, index i + 1 that of links[i].
    /// </summary>
    private readonly List<JBody?> builtWith = new();
    private BallSocket? anchorJoint;
    /// <summary>
    /// Null while loopLimit is in use: Connect makes one or the other.
    /// </summary>
    private DistanceLimit? reach;
    private DistanceLimit? loopLimit;
    private GameObject? anchor;
    private RigidBody? anchorBody;
    private GameObject? hook;
    /// <summary>
    /// Rope paid out between the top two links. Reeling changes this alone until it passes
    /// LinkLength or falls under 0.02, when a link is added or removed.
    /// </summary>
    private float headLength;
    private bool built;
    private bool constraintsValid;
    private bool registered;
    private static int nextGroup = 1 << 20;
    private int group;

    /// <summary>The links from the free end (0) to the anchor (last).</summary>
    public List<RopeLink> Links
    {
        // Reading this can build the rope with InitialLinkCount links, whereas LinkCount and
        // Length only report what is there and give 0 before the first build.
        get
        {
            EnsureBuilt();
            return links;
        }
    }

    public int LinkCount => links.Count;

    /// <summary>Length of rope below the anchor link.</summary>
    public float Length => links.Count < 2 ? 0f : (links.Count - 2) * LinkLength + headLength;

    /// <summary>Thickness of the drawn rope.</summary>
    public float Thickness { get; set; } = 0.06f;

    /// <summary>An object hung at the free end (a hook block); it becomes a child of link 0.</summary>
    public GameObject? Hook
    {
        get => hook;
        set
        {
            // Before the rope is built the value is only stored; Build hangs it later.
            hook = value;
            if (built && links.Count > 0 && hook != null)
                HangHook();
        }
    }

    /// <summary>
    /// Goes through Links, so it too may build the rope. A built rope has at least two links, so
    /// null means there is no object left to build on.
    /// </summary>
    public RopeLink? EndLink => Links.Count > 0 ? links[0] : null;

    /// <summary>Throws the links away and hangs a fresh straight rope of the current link count from the anchor.</summary>
    public void Regenerate()
    {
        // Read before Destroy empties the list, so links gained or lost by reeling are kept in the
        // new rope's count.
        int n = links.Count > 0 ? links.Count : InitialLinkCount;
        Destroy();
        Build(n);
    }

    protected internal override void OnAttached()
    {
        // OnCloned calls this method as well, and the flag keeps one rope from being added as a
        // stepper twice. Without a current engine it stays false, so a later call can still
        // register.
        if (!registered && Engine.HasCurrent)
        {
            Engine.Current.Physics.AddStepper(this);
            registered = true;
        }
    }

    protected internal override void OnDetached()
    {
        if (registered && Engine.HasCurrent)
            Engine.Current.Physics.RemoveStepper(this);
        registered = false;
        DropConstraints();
        if (!GameObject.IsDestroyed)
        {
            for (int i = 0; i < links.Count; i++)
                Objects.Destroy(links[i].GameObject);
            if (anchor != null)
                Objects.Destroy(anchor);
        }
    }

    protected internal override void OnCloned(Component original)
    {
        // The copied tree holds copies of the original's links; they are rebuilt from scratch.
        registered = false;
        built = false;
        constraintsValid = false;
        links.Clear();
        limits.Clear();
        builtWith.Clear();
        anchorJoint = null;
        reach = null;
        loopLimit = null;
        anchorBody = null;
        // Matches are collected first because the reparenting and destroying below change the
        // children being enumerated.
        var stale = new List<GameObject>();
        // Old parts are known by name alone, so these strings must agree with those in MakeLink,
        // Rename and Build. A direct child of another kind whose name starts with "Link " would be
        // destroyed too.
        foreach (Transform c in Transform.Children)
            if (c.GameObject.Name.StartsWith("Link ", StringComparison.Ordinal) || c.GameObject.Name == "Rope Anchor")
                stale.Add(c.GameObject);
        foreach (GameObject g in stale)
        {
            // The hook is moved out before the copied link above it is destroyed, so that it does
            // not go with the link.
            if (hook != null && hook.Transform.IsChildOf(g.Transform))
                hook.Transform.SetParent(Transform, true);
            Objects.DestroyImmediate(g);
        }
        anchor = null;
        OnAttached();
    }

    private void EnsureBuilt()
    {
        if (!built && !IsDestroyed && GameObject != null && !GameObject.IsDestroyed)
            Build(InitialLinkCount);
    }

    private void Build(int count)
    {
        built = true;
        group = Interlocked.Increment(ref nextGroup);
        // The floor is two links even if MinLinkCount is lower, since a limit needs a pair, and
        // the ceiling is raised to the floor because Math.Clamp throws when max is below min. With
        // a minimum of 10 and a maximum of 5, any count becomes 10.
        count = Math.Clamp(count, Math.Max(2, MinLinkCount), Math.Max(Math.Max(2, MinLinkCount), MaxLinkCount));
        headLength = LinkLength;
        // Destroy leaves the anchor alone, so Regenerate reuses it and it is made again only when
        // missing or destroyed.
        if (anchor == null || anchor.IsDestroyed)
        {
            anchor = new GameObject("Rope Anchor", Transform);
            anchorBody = anchor.AddComponent<RigidBody>();
            anchorBody.IsKinematic = true;
            anchorBody.UseGravity = false;
        }
        // Free end first, hanging straight down; the last link sits at the anchor.
        for (int i = 0; i < count; i++)
        {
            // With 8 links of 0.25, link 0 starts 1.75 below the rope's object and link 7 exactly
            // at it.
            float below = (count - 1 - i) * LinkLength;
            links.Add(MakeLink(i, Transform.Position - Vector3.UnitY * below));
        }
        Rename();
        HangHook();
        // Constraints are left to the next physics step, where Connect can check that the links
        // have Jitter bodies.
        constraintsValid = false;
    }

    /// <summary>
    /// Only creates the link; the caller puts it in the list, and Rename then corrects the number
    /// in its name.
    /// </summary>
    private RopeLink MakeLink(int index, Vector3 worldPosition)
    {
        var go = new GameObject("Link " + index, Transform);
        go.Transform.Position = worldPosition;
        go.Transform.Rotation = Quaternion.Identity;
        var rb = go.AddComponent<RigidBody>();
        rb.IgnoreParentMotion = true;
        rb.CollisionGroup = group;
        rb.Mass = LinkMass;
        rb.Drag = 0.2f;
        rb.AngularDrag = 1f;
        rb.Constraints = BodyConstraints.FreezeRotation;
        // Made before anything else is hung on the link, so it is child 0, where AfterPhysicsStep
        // looks for it under this name.
        var seg = new GameObject("Segment", go.Transform);
        var r = seg.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cylinder;
        seg.Transform.LocalScale = new Vector3(Thickness, LinkLength, Thickness);
        seg.Transform.LocalPosition = new Vector3(0f, LinkLength * 0.5f, 0f);
        return new RopeLink(go, rb);
    }

    private void Rename()
    {
        for (int i = 0; i < links.Count; i++)
            links[i].GameObject.Name = "Link " + i;
    }

    private void HangHook()
    {
        if (hook == null || hook.IsDestroyed || links.Count == 0)
            return;
        Transform end = links[0].Transform;
        // A hook already on link 0 keeps whatever local position it has; only a newly hung one is
        // moved to the link's origin.
        if (hook.Transform.Parent != end)
        {
            hook.Transform.SetParent(end, false);
            hook.Transform.LocalPosition = Vector3.Zero;
        }
    }

    private void Destroy()
    {
        DropConstraints();
        // The hook belongs to the caller and must outlive the links, so it goes back to the rope's
        // object before link 0 is destroyed.
        if (hook != null && !hook.IsDestroyed && links.Count > 0 && hook.Transform.IsChildOf(links[0].Transform))
            hook.Transform.SetParent(Transform, true);
        for (int i = 0; i < links.Count; i++)
            Objects.DestroyImmediate(links[i].GameObject);
        links.Clear();
        built = false;
    }

    private void DropConstraints()
    {
        if (!Engine.HasCurrent)
            return;
        JWorld w = Engine.Current.Physics.JitterWorld;
        // A disposed world has nothing to remove from, but the fields below are still reset. The
        // IsValid checks pass over constraints that have already gone from the world.
        if (!w.IsDisposed)
        {
            foreach (DistanceLimit d in limits)
                if (d.IsValid)
                    w.Remove(d);
            if (anchorJoint != null && anchorJoint.IsValid)
                w.Remove(anchorJoint);
            if (reach != null && reach.IsValid)
                w.Remove(reach);
            if (loopLimit != null && loopLimit.IsValid)
                w.Remove(loopLimit);
        }
        limits.Clear();
        anchorJoint = null;
        reach = null;
        loopLimit = null;
        builtWith.Clear();
        constraintsValid = false;
    }

    /// <summary>
    /// Compares by reference, so a link or anchor whose Jitter body was replaced is noticed even
    /// though the link count is the same.
    /// </summary>
    private bool BodiesUnchanged()
    {
        if (!constraintsValid || builtWith.Count != links.Count + 1)
            return false;
        if (builtWith[0] != anchorBody?.Proxy?.Body)
            return false;
        for (int i = 0; i < links.Count; i++)
            if (builtWith[i + 1] != links[i].Body.Proxy?.Body)
                return false;
        return true;
    }

    /// <summary>
    /// All or nothing: if any body is missing, everything is dropped, constraintsValid stays false
    /// and the next step tries again.
    /// </summary>
    private void Connect()
    {
        DropConstraints();
        JWorld w = Engine.Current.Physics.JitterWorld;
        JBody? a = anchorBody?.Proxy?.Body;
        if (a == null || links.Count < 2)
            return;
        builtWith.Add(a);
        for (int i = 0; i < links.Count; i++)
        {
            JBody? b = links[i].Body.Proxy?.Body;
            if (b == null)
            {
                DropConstraints();
                return;
            }
            builtWith.Add(b);
        }
        // The shift by one in builtWith makes index links.Count the last link, the one at the
        // anchor.
        JBody top = builtWith[links.Count]!;
        anchorJoint = w.CreateConstraint<BallSocket>(a, top);
        anchorJoint.Initialize(top.Position);
        for (int i = 0; i < links.Count - 1; i++)
        {
            JBody lower = builtWith[i + 1]!, upper = builtWith[i + 2]!;
            DistanceLimit d = w.CreateConstraint<DistanceLimit>(upper, lower);
            // The range is relative to TargetDistance: links may come as close as they like (-1e6)
            // but may not go past it (0), which gives slack without stretch.
            d.Initialize(upper.Position, lower.Position, new LinearLimit(-1e6f, 0f));
            // Must follow Initialize, which takes the bodies' present distance as the target.
            d.TargetDistance = i == links.Count - 2 ? headLength : LinkLength;
            limits.Add(d);
        }
        // With only two links the ends are already joined by the ordinary limit, so a loop needs
        // at least three.
        if (IsLoop && links.Count > 2)
        {
            loopLimit = w.CreateConstraint<DistanceLimit>(builtWith[1]!, builtWith[links.Count]!);
            loopLimit.Initialize(builtWith[1]!.Position, builtWith[links.Count]!.Position, new LinearLimit(-1e6f, 0f));
            loopLimit.TargetDistance = LinkLength;
        }
        else
        {
            reach = w.CreateConstraint<DistanceLimit>(a, builtWith[1]!);
            reach.Initialize(a.Position, builtWith[1]!.Position, new LinearLimit(-1e6f, 0f));
            // The 2% and 0.01 of play let the link limits act first. Eight links of 0.25 have a
            // Length of 1.75, so the free end is held within 1.795 of the anchor.
            reach.TargetDistance = Length * 1.02f + 0.01f;
        }
        constraintsValid = true;
    }

    void IPhysicsStepper.BeforePhysicsStep(float dt)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
            return;
        EnsureBuilt();
        for (int i = links.Count - 1; i >= 0; i--)
            if (links[i].GameObject.IsDestroyed)
            {
                // Regenerate replaces the whole list, so the scan must stop here.
                Regenerate();
                break;
            }
        if (!BodiesUnchanged())
            Connect();
        // Bodies are not ready yet, so the reeling velocity does not advance either.
        if (!constraintsValid)
            return;
        Reel(dt);
    }

    private void Reel(float dt)
    {
        bool canReel = CanResize && !IsLoop && links.Count >= 2;
        // A rope that may not reel gets target 0, so leftover velocity fades out while the length
        // stays put.
        float target = canReel ? TargetVelocity : 0f;
        float rate = target != 0f ? Acceleration : Damping;
        // Closes a fraction of the remaining gap each step: with rate 1, dt 0.02 and target 1,
        // velocity goes 0, 0.02, 0.0396. The clamp prevents overshoot at large rates or steps.
        Velocity += (target - Velocity) * Math.Clamp(rate * dt, 0f, 1f);
        // Proportional decay only creeps toward zero, so the tail is cut off here.
        if (MathF.Abs(Velocity) < 1e-4f && target == 0f)
            Velocity = 0f;
        if (!canReel || Velocity == 0f)
            return;
        int min = Math.Max(2, MinLinkCount);
        int max = Math.Max(min, MaxLinkCount);
        headLength += Velocity * dt;
        if (headLength > LinkLength)
        {
            if (links.Count < max)
            {
                AddLinkAtAnchor();
            }
            else
            {
                headLength = LinkLength;
                // At either end of the range velocity is zeroed, but a TargetVelocity still set
                // builds it up again on the next step.
                Velocity = 0f;
            }
        }
        else if (headLength < 0.02f)
        {
            if (links.Count > min)
            {
                RemoveLinkAtAnchor();
            }
            else
            {
                headLength = 0.02f;
                Velocity = 0f;
            }
        }
        // Connect may have just failed after a link change and left no limits, hence the check.
        if (limits.Count > 0)
            limits[^1].TargetDistance = MathF.Max(headLength, 0.02f);
        if (reach != null)
            reach.TargetDistance = Length * 1.02f + 0.01f;
    }

    private void AddLinkAtAnchor()
    {
        RopeLink top = links[^1], below = links[^2];
        Vector3 tp = top.Transform.Position, bp = below.Transform.Position;
        Vector3 dir = tp - bp;
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitY;
        // Paid-out length moves into the new full link, so Length is unchanged: 0.26 becomes 0.01
        // with links of 0.25. Connect reads the result, so this comes before it.
        headLength -= LinkLength;
        RopeLink fresh = MakeLink(links.Count - 1, bp + dir * LinkLength);
        // Starting at its neighbour's velocity keeps the new link from jerking the chain.
        fresh.Body.Velocity = below.Body.Velocity;
        // Goes in just below the anchor link, which must stay last.
        links.Insert(links.Count - 1, fresh);
        Rename();
        constraintsValid = false;
        Connect();
    }

    private void RemoveLinkAtAnchor()
    {
        // Reel calls this only with more than two links, so the one removed is never link 0, which
        // carries the hook.
        RopeLink gone = links[^2];
        links.RemoveAt(links.Count - 2);
        headLength += LinkLength;
        DropConstraints();
        Objects.DestroyImmediate(gone.GameObject);
        Rename();
        Connect();
    }

    void IPhysicsStepper.AfterPhysicsStep(float dt)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy || links.Count == 0)
            return;
        // Each drawn segment spans from its link up to the next link toward the anchor.
        for (int i = 0; i < links.Count; i++)
        {
            Transform t = links[i].Transform;
            if (t.ChildCount == 0)
                continue;
            Transform seg = t.GetChild(0);
            if (seg.GameObject.Name != "Segment")
                continue;
            Vector3 from = t.Position;
            // The last link has no neighbour above it, so its segment runs to the rope's object.
            Vector3 to = i + 1 < links.Count ? links[i + 1].Transform.Position : Transform.Position;
            Vector3 d = to - from;
            float len = d.Length();
            // Too short to normalise: dividing by len would give a meaningless direction, so the
            // segment is flattened instead.
            if (len < 1e-5f)
            {
                seg.LocalScale = new Vector3(Thickness, 1e-4f, Thickness);
                continue;
            }
            seg.Position = from + d * 0.5f;
            seg.Rotation = Rotations.FromBasis(Perp(d / len), d / len, Vector3.Cross(Perp(d / len), d / len));
            seg.LocalScale = new Vector3(Thickness, len, Thickness);
        }
    }

    /// <summary>
    /// Returns a unit vector at right angles to up. For a direction along Z the first cross product
    /// vanishes, so X is used instead; straight up gives +X.
    /// </summary>
    private static Vector3 Perp(Vector3 up)
    {
        Vector3 r = Vector3.Cross(up, Vector3.UnitZ);
        if (r.LengthSquared() < 1e-6f)
            r = Vector3.Cross(up, Vector3.UnitX);
        return Vector3.Normalize(r);
    }
}
