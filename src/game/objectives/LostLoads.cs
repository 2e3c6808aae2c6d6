using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// Keeps a level's load in play. With <see cref="putBack"/> (the levels whose only failures are the clock and the
/// fuel gauge) a part of a watched load (the bodies below <see cref="loads"/>) that fell below the world is set
/// down again at once on the ground above where it fell, and one that stayed outside the play area for
/// <see cref="graceSeconds"/> on the ground just inside the edge it left by, at rest: nothing is ever lost. Without
/// it, when every part still switched on has fallen below the world or stayed outside, the level fails with
/// <see cref="reason"/> on the game-over panel (a fallen part is then switched off, so it does not fall for ever).
/// Parts switched off by the level itself (a crusher taking stones in) are not counted at all.
/// </summary>
public class LostLoads : Behaviour
{
    public List<GameObject?> loads = new();
    public PlayArea? area;
    public string reason = "The stones were lost";
    public float graceSeconds = 5f;
    /// <summary>Put parts that left play back in it instead of failing the level.</summary>
    public bool putBack;
    /// <summary>How far inside the edge a part that left the area is put back (metres).</summary>
    public float edgeMargin = 3f;

    /// <summary>How many parts have been put back.</summary>
    public int PutBackCount { get; private set; }

    private readonly List<Watched> watched = new();
    private bool ended;

    // PERF: what is known of one load between frames. Its parts are looked for again only after something in the
    // scenes was added, removed, moved or switched, and while every part was inside the area and nothing on the
    // way from the load to the top of its tree moved, the parts are where they were and nothing is counted.
    private sealed class Watched
    {
        public readonly List<RigidBody> Parts = new();
        public readonly List<float> Outside = new();
        public long FoundAt = -1;
        public bool Settled;
        public long SettledStructure, SettledSubtree, SettledChain;
        public PlayArea? SettledArea;
        public Vector2 SettledMin, SettledMax;
        public float SettledFloor;
        // How far the farthest part lay from the load's origin when it settled, or -1 (unknown, or scaled on the way up).
        public float Reach = -1f;
    }

    /// <summary>Whether the load has been found lost (the level has then been ended).</summary>
    public bool Lost => ended;

    protected override void Update()
    {
        GameManager? gm = GameManager.instance;
        if (ended || gm == null || gm.isCompleted || gm.isOver || area == null)
            return;
        while (watched.Count < loads.Count)
            watched.Add(new Watched());
        for (int l = 0; l < loads.Count; l++)
        {
            GameObject? load = loads[l];
            if (load == null || load.IsDestroyed || !load.ActiveInHierarchy)
                continue;
            if (IsLost(load, watched[l]))
            {
                ended = true;
                gm.GameOver(reason);
                return;
            }
        }
    }

    private bool IsLost(GameObject load, Watched w)
    {
        long structure = SceneStructure.Changes;
        long subtree = load.Transform.SubtreeVersion;
        long chain = ChainVersions(load.Transform.Parent);
        if (w.Settled && w.SettledStructure == structure && w.SettledSubtree == subtree && w.SettledChain == chain
            && w.SettledArea == area && w.SettledMin == area!.Min && w.SettledMax == area.Max && w.SettledFloor == area.FloorY)
            return false;
        // Carried as it lies (a heap riding in a bucket): nothing below the load moved and nothing on the way up is
        // scaled, so every part keeps its distance from the load's origin; with the whole ball around the origin
        // well inside the area every part is inside, as counting them one by one would find.
        if (w.Settled && w.SettledStructure == structure && w.SettledSubtree == subtree && CarriedWellInside(load.Transform, w.Reach))
        {
            Settle(w, structure, subtree, chain, w.Reach);
            return false;
        }
        w.Settled = false;

        List<RigidBody> parts = w.Parts;
        List<float> outside = w.Outside;
        if (w.FoundAt != structure)
        {
            parts.Clear();
            load.GetComponentsInChildren(parts);
            w.FoundAt = structure;
        }
        while (outside.Count < parts.Count)
            outside.Add(0f);
        int live = 0, gone = 0;
        bool allInside = true;
        bool unscaled = Unscaled(load.Transform);
        Vector3 origin = load.Transform.Position;
        float reach = 0f;
        for (int i = 0; i < parts.Count; i++)
        {
            RigidBody rb = parts[i];
            // Parts are found among switched-on objects only, so until the next change to the scenes (this loop
            // switching a part off is one) each of them is still on.
            if (SceneStructure.Changes != w.FoundAt && !rb.GameObject.ActiveInHierarchy)
                continue;
            live++;
            Vector3 p = rb.Transform.Position;
            if (!float.IsFinite(p.X + p.Y + p.Z) || p.Y < area!.FloorY)
            {
                if (putBack)
                {
                    Return(rb, float.IsFinite(p.X + p.Y + p.Z) ? p : load.Transform.Position);
                    outside[i] = 0f;
                    allInside = false;
                    continue;
                }
                // Below the world nothing comes back: the part is out at once and stops falling.
                rb.GameObject.SetActive(false);
                gone++;
                allInside = false;
                continue;
            }
            if (area.Contains(p))
            {
                outside[i] = 0f;
                if (unscaled)
                    reach = MathF.Max(reach, Vector3.Distance(p, origin));
            }
            else
            {
                outside[i] += Time.DeltaTime;
                allInside = false;
            }
            if (outside[i] > graceSeconds)
            {
                if (putBack)
                {
                    Return(rb, p);
                    outside[i] = 0f;
                    continue;
                }
                gone++;
            }
        }
        if (allInside)
            Settle(w, SceneStructure.Changes, subtree, chain, unscaled && float.IsFinite(origin.X + origin.Y + origin.Z) ? reach : -1f);
        return live > 0 && gone == live;
    }

    /// <summary>Sets a part down at rest on the ground, at the nearest point well inside the area to <paramref name="near"/>.</summary>
    private void Return(RigidBody rb, Vector3 near)
    {
        PlayArea a = area!;
        if (!float.IsFinite(near.X + near.Z))
            near = new Vector3((a.Min.X + a.Max.X) / 2f, 0f, (a.Min.Y + a.Max.Y) / 2f);
        Vector3 at = a.ClampInside(near, edgeMargin);
        float top = MathF.Max(a.FloorY + 8f, 0f) + 60f;
        float ground = a.FloorY + 8f;
        if (Physics.Raycast(new Vector3(at.X, top, at.Z), -Vector3.UnitY, out RaycastHit hit, 200f, rb.Transform))
            ground = hit.Point.Y;
        rb.Transform.Position = new Vector3(at.X, ground + 0.6f, at.Z);
        if (!rb.IsKinematic)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.WakeUp();
        }
        PutBackCount++;
        Log.Write("Load put back in play: " + rb.GameObject.Name);
    }

    private void Settle(Watched w, long structure, long subtree, long chain, float reach)
    {
        w.Settled = true;
        w.SettledStructure = structure;
        w.SettledSubtree = subtree;
        w.SettledChain = chain;
        w.SettledArea = area;
        w.SettledMin = area!.Min;
        w.SettledMax = area.Max;
        w.SettledFloor = area.FloorY;
        w.Reach = reach;
    }

    private bool CarriedWellInside(Transform load, float reach)
    {
        if (reach < 0f || !Unscaled(load))
            return false;
        Vector3 o = load.Position;
        if (!float.IsFinite(o.X + o.Y + o.Z))
            return false;
        // A centimetre and then some for the rounding of poses composed down a long chain of parents.
        float r = reach + 0.01f + 1e-5f * (MathF.Abs(o.X) + MathF.Abs(o.Y) + MathF.Abs(o.Z) + reach);
        PlayArea a = area!;
        return o.X - r >= a.Min.X && o.X + r <= a.Max.X && o.Z - r >= a.Min.Y && o.Z + r <= a.Max.Y && o.Y - r >= a.FloorY;
    }

    private static bool Unscaled(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.LocalScale != Vector3.One)
                return false;
        return true;
    }

    // Pose versions only grow, so their sum along the chain changes whenever any pose on it does.
    private static long ChainVersions(Transform? t)
    {
        long sum = 0;
        for (; t != null; t = t.Parent)
            sum += t.Version;
        return sum;
    }
}
