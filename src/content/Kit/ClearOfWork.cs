using System.Numerics;
using Groundwork.Content.Scenes;
using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>
/// Keeps a level's hint line, its progress bar, the compass and the level's own labels off the work: the machine's
/// tool, the load and the goal as the camera shows them this frame. Each kept widget has a few places it may
/// stand (the first is where it was built); when the place it is in covers the work and another covers less of it
/// without running into the other widgets, the ad row or the edge of the screen, it moves there, after the better
/// place has stayed better for a moment so that it does not flicker. The ad row and the promotions never move.
/// </summary>
public sealed class ClearOfWork : Behaviour
{
    /// <summary>A place a kept widget may stand: its anchor and position, and a size (0 keeps the width or height it was built with).</summary>
    public readonly record struct Slot(Vector2 Anchor, Vector2 Position, float Width = 0f, float Height = 0f);

    /// <summary>How long a better place must stay better before the widget moves there, in game seconds.</summary>
    public const float Patience = 0.35f;

    private const int MaxTargets = 12;

    private static readonly Vector2 Top = new(0.5f, 0f), Bottom = new(0.5f, 1f);

    /// <summary>
    /// Where a hint line (and its progress bar under it) may go when the top centre covers the work: low in the
    /// middle between the machine's buttons, or high at either side, each narrower so it fits there.
    /// </summary>
    public static readonly Slot[] HintPlaces =
    {
        new(Bottom, new Vector2(0f, -225f), 600f, 100f),
        new(Bottom, new Vector2(-65f, -225f), 460f, 100f),
        new(Top, new Vector2(300f, 235f), 560f, 100f),
        new(Top, new Vector2(-300f, 235f), 560f, 100f),
    };

    /// <summary>Where the compass (its arrow, the distance beside it) may go: along the top row to either side.</summary>
    public static readonly Slot[] CompassPlaces = { new(Top, new Vector2(254f, 132f)), new(Top, new Vector2(-346f, 132f)) };

    /// <summary>Where the Show me caption may go: lower in the middle, or just over the buttons at the bottom.</summary>
    public static readonly Slot[] CaptionPlaces = { new(Top, new Vector2(0f, 400f)), new(Bottom, new Vector2(0f, -112f)), new(Top, new Vector2(0f, 182f)), new(Top, new Vector2(0f, 470f)) };

    /// <summary>Where the km/h box may go: just above its place, or beside the CAMERA and RESET buttons.</summary>
    public static readonly Slot[] SpeedPlaces = { new(Bottom, new Vector2(-60f, -132f)), new(Bottom, new Vector2(230f, -62f)), new(Bottom, new Vector2(-350f, -62f)) };

    /// <summary>Where a key line over the view may go: between the compass and the hint (low in the middle is the hint's).</summary>
    public static readonly Slot[] KeyLinePlaces = { new(Top, new Vector2(0f, 182f)) };

    /// <summary>Where a count panel from the top left may go: the top right, or a little lower at the left.</summary>
    public static readonly Slot[] TallyPlaces = { new(new Vector2(1f, 0f), new Vector2(-180f, 305f)), new(Vector2.Zero, new Vector2(180f, 365f)) };

    /// <summary>A widget (with those that go with it: a hint's progress bar) and the places it may stand.</summary>
    public sealed class Kept
    {
        internal Kept(RectTransform main, Slot[] slots)
        {
            Main = main;
            Slots = slots;
            Built = main.Size;
        }

        // Where the widget stands once its level is built (a level may still move it after making it) is its first place.
        internal void TakeBuiltPlace()
        {
            Slots[0] = new Slot(Main.AnchorMin, Main.Position);
            Built = Main.Size;
            for (int f = 0; f < Followers.Count; f++)
                Followers[f] = (Followers[f].rt, Followers[f].rt.Position - Main.Position);
        }

        public RectTransform Main { get; }
        public Slot[] Slots { get; }
        internal Vector2 Built;
        internal readonly List<(RectTransform rt, Vector2 offset)> Followers = new();
        internal readonly List<Drawn> Parts = new();
        internal int At;
        internal int Wanted = -1;
        internal float WantedFor;

        /// <summary>Index of the place the widget stands in now.</summary>
        public int Place => At;

        /// <summary>Makes <paramref name="rt"/> go wherever the widget goes, at the same offset from it as now.</summary>
        public Kept With(RectTransform rt)
        {
            Followers.Add((rt, rt.Position - Main.Position));
            return this;
        }
    }

    // A drawn part of a widget: its rect, or the lines of its text, whose size is worked out again only when the text
    // or the box changes.
    internal sealed class Drawn
    {
        public RectTransform Rt = null!;
        public Label? Label;
        public Graphic? Graphic;
        public bool Button;
        // A few boxes, one for each place the widget is weighed in, so that weighing them all each frame measures no text.
        private readonly (string? text, Vector2 box, float scale, Vector4 local)[] sizes = new (string?, Vector2, float, Vector4)[8];
        private int nextSize;

        public bool Shown(out float alpha)
        {
            alpha = 0f;
            GameObject go = Rt.GameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy)
                return false;
            if (Label != null && (Label.Text.Length == 0 || Label.Color.A <= 0f || !Label.Enabled))
                return false;
            if (Label == null && !Button && (Graphic == null || !Graphic.Enabled || Graphic.Color.A <= 0f))
                return false;
            alpha = UiLayout.EffectiveAlpha(go);
            return alpha > 0.01f;
        }

        /// <summary>Where this part is drawn when its own rect is <paramref name="rect"/>.</summary>
        public Vector4 At(Vector4 rect, float s)
        {
            // A button's focus outline is drawn just outside it.
            if (Button)
                return new Vector4(rect.X - 4f * s, rect.Y - 4f * s, rect.Z + 8f * s, rect.W + 8f * s);
            if (Label == null || Label.ClipToRect)
                return rect;
            var box = new Vector2(rect.Z, rect.W);
            string text = Label.Text;
            for (int i = 0; i < sizes.Length; i++)
            {
                (string? t, Vector2 b, float sc, Vector4 l) = sizes[i];
                if (ReferenceEquals(t, text) && b == box && sc == s)
                    return new Vector4(rect.X + l.X, rect.Y + l.Y, l.Z, l.W);
            }
            Vector4 local = UiTextMetrics.DrawnBounds(text, new Vector4(0f, 0f, box.X, box.Y), FittedSize(Label, box / s) * s, Label.Alignment, Label.Wrap);
            sizes[nextSize] = (text, box, s, local);
            nextSize = (nextSize + 1) % sizes.Length;
            return new Vector4(rect.X + local.X, rect.Y + local.Y, local.Z, local.W);
        }

        // The size the label draws its text at in a box of this size (as the label itself works it out).
        private static float FittedSize(Label l, Vector2 box)
        {
            if (l.MinFontSize <= 0f || l.MinFontSize >= l.FontSize)
                return l.FontSize;
            float size = l.FontSize;
            while (size - 1f >= l.MinFontSize && UiTextMetrics.LineCount(l.Text, box.X, size, l.Wrap) * UiTextMetrics.LineHeight(size) > box.Y)
                size -= 1f;
            return size;
        }
    }

    private readonly List<Kept> kept = new();
    private readonly List<Func<Transform?>> watched = new();
    private readonly List<Drawn> others = new();
    // PERF: a rescan (every couple of seconds while things come and go) finds the same widgets again; their parts are reused.
    private readonly Dictionary<RectTransform, Drawn> drawnFor = new();
    private readonly List<Camera> cameras = new();
    private readonly Vector4[] targets = new Vector4[MaxTargets];
    private readonly float[] scores = new float[16];
    private int targetCount;
    private LevelPhases? phases;
    private LevelSight? sight;
    private GameObject? panel;
    private long scannedAt = -1;
    private float rescanIn;

    /// <summary>The kept widgets.</summary>
    public IReadOnlyList<Kept> Widgets => kept;

    /// <summary>The level's keeper (made on first use): it watches the phase row's goal from the start.</summary>
    public static ClearOfWork For(LevelContext c)
    {
        ClearOfWork k = c.Group.GetComponent<ClearOfWork>() ?? c.Group.AddComponent<ClearOfWork>();
        if (k.panel == null)
        {
            // Everything on the screen of play, the Show me caption too, is in the way of a place; the caption moves
            // off the work as well.
            k.panel = c.Parts.GamePlayPanel.Transform.Parent?.GameObject ?? c.Parts.GamePlayPanel;
            if (k.panel.Transform.Find("ShowMeCaption")?.GameObject.GetComponent<RectTransform>() is { } caption)
                k.Keep(caption, CaptionPlaces);
            if (c.Parts.GamePlayPanel.Transform.Find("Speedometer/SpeedPanel")?.GameObject.GetComponent<RectTransform>() is { } speed)
                k.Keep(speed, SpeedPlaces);
        }
        return k;
    }

    /// <summary>Adds a thing of the work (a tool, a load, a goal) that the kept widgets must leave uncovered.</summary>
    public ClearOfWork Watch(Func<Transform?> thing)
    {
        watched.Add(thing);
        return this;
    }

    /// <summary>The first object called <paramref name="name"/> below <paramref name="under"/>, found once and again only once it is gone.</summary>
    public static Func<Transform?> Named(Transform under, string name)
    {
        Transform? found = null;
        return () =>
        {
            if (found == null || found.GameObject.IsDestroyed)
                found = Find(under, name);
            return found;
        };
    }

    private static Transform? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name)
            return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } f)
                return f;
        return null;
    }

    /// <summary>Keeps <paramref name="widget"/> off the work, standing in one of <paramref name="alternatives"/> when where it was built covers it.</summary>
    public Kept Keep(RectTransform widget, params Slot[] alternatives)
    {
        var slots = new Slot[alternatives.Length + 1];
        slots[0] = new Slot(widget.AnchorMin, widget.Position);
        alternatives.CopyTo(slots, 1);
        var k = new Kept(widget, slots);
        kept.Add(k);
        scannedAt = -1;
        return k;
    }

    /// <summary>The things watched this frame, as screen rectangles of the last layout (for tests and the debug view).</summary>
    public int Targets(Vector2 screen, List<Vector4> into)
    {
        into.Clear();
        Project(screen);
        for (int i = 0; i < targetCount; i++)
            into.Add(targets[i]);
        return targetCount;
    }

    protected override void Start()
    {
        phases = GameObject.GetComponent<LevelPhases>();
        sight = GameObject.GetComponent<LevelSight>();
        for (int i = 0; i < kept.Count; i++)
            kept[i].TakeBuiltPlace();
        Rescan();
    }

    protected override void LateUpdate()
    {
        rescanIn -= Time.UnscaledDeltaTime;
        if (rescanIn <= 0f || scannedAt < 0)
            Rescan();
        Vector2 screen = ScreenOf();
        if (screen.X > 0f && screen.Y > 0f)
            Arrange(screen, Time.DeltaTime, false);
    }

    /// <summary>Puts every kept widget in its best place for a screen of this size at once (tests lay the screen out first).</summary>
    public void Settle(Vector2 screen)
    {
        Rescan();
        Arrange(screen, 0f, true);
    }

    /// <summary>Puts kept widget <paramref name="widget"/> in place <paramref name="slot"/> (tests walk every place).</summary>
    public void Put(Kept widget, int slot) => Move(widget, slot);

    private Vector2 ScreenOf()
    {
        if (kept.Count == 0)
            return Vector2.Zero;
        RectTransform? root = kept[0].Main.Transform.Root.GameObject.GetComponent<RectTransform>();
        Vector4 r = root?.ScreenRect ?? Vector4.Zero;
        return new Vector2(r.Z, r.W);
    }

    private void Rescan()
    {
        rescanIn = 2f;
        // PERF: walks the cameras and the play panel's widgets again only when something was added, removed or switched.
        if (scannedAt == SceneStructure.Changes)
            return;
        scannedAt = SceneStructure.Changes;
        cameras.Clear();
        Objects.FindAll(cameras, includeInactive: true);
        for (int i = 0; i < kept.Count; i++)
        {
            Kept k = kept[i];
            k.Parts.Clear();
            Collect(k.Main.GameObject, k.Parts, null);
            for (int f = 0; f < k.Followers.Count; f++)
                Collect(k.Followers[f].rt.GameObject, k.Parts, null);
        }
        others.Clear();
        if (panel != null)
            Collect(panel, others, this);
    }

    private void Collect(GameObject go, List<Drawn> into, ClearOfWork? skipKept)
    {
        if (go.IsDestroyed)
            return;
        if (skipKept != null && IsKept(go))
            return;
        RectTransform? rt = go.GetComponent<RectTransform>();
        if (rt != null && !rt.Stretches)
        {
            Label? label = go.GetComponent<Label>();
            Button? button = go.GetComponent<Button>();
            Graphic? graphic = go.GetComponent<Graphic>();
            if (label != null || button != null || graphic != null)
            {
                if (!drawnFor.TryGetValue(rt, out Drawn? d))
                    drawnFor[rt] = d = new Drawn { Rt = rt };
                d.Label = label;
                d.Graphic = graphic;
                d.Button = button != null;
                into.Add(d);
            }
        }
        IReadOnlyList<Transform> ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
            Collect(ch[i].GameObject, into, skipKept);
    }

    private bool IsKept(GameObject go)
    {
        for (int i = 0; i < kept.Count; i++)
        {
            Kept k = kept[i];
            if (k.Main.GameObject == go)
                return true;
            for (int f = 0; f < k.Followers.Count; f++)
                if (k.Followers[f].rt.GameObject == go)
                    return true;
        }
        return false;
    }

    private void Project(Vector2 screen)
    {
        targetCount = 0;
        Camera? cam = ScreenBounds.Active(cameras);
        if (cam == null)
            return;
        // What the level declares for the sight measurement (its tool, load and goal) comes first, then the phase
        // row's goal and what the level watches besides.
        Transform? tool = sight?.Tool, load = sight?.Load, goal = sight?.Goal ?? phases?.Marker?.Goal;
        Add(tool, cam, screen, null, null);
        Add(load, cam, screen, tool, null);
        Add(goal, cam, screen, tool, load);
        for (int i = 0; i < watched.Count && targetCount < MaxTargets; i++)
        {
            Transform? t = watched[i]();
            if (t != goal)
                Add(t, cam, screen, tool, load);
        }
    }

    private void Add(Transform? t, Camera cam, Vector2 screen, Transform? same1, Transform? same2)
    {
        if (t != null && t != same1 && t != same2 && targetCount < MaxTargets && ScreenBounds.Of(t, cam, screen, out Vector4 r))
            targets[targetCount++] = r;
    }

    private void Arrange(Vector2 screen, float dt, bool atOnce)
    {
        Project(screen);
        float s = UiLayout.ScaleFor(screen, UiLayout.Reference);
        for (int i = 0; i < kept.Count; i++)
        {
            Kept k = kept[i];
            if (!Showing(k))
                continue;
            int best = k.At;
            for (int slot = 0; slot < k.Slots.Length && slot < scores.Length; slot++)
            {
                scores[slot] = Score(k, slot, screen, s);
                if (scores[slot] < scores[best] - 0.05f)
                    best = slot;
            }
            if (best == k.At)
            {
                k.Wanted = -1;
                k.WantedFor = 0f;
                continue;
            }
            if (best != k.Wanted)
            {
                k.Wanted = best;
                k.WantedFor = 0f;
            }
            k.WantedFor += dt;
            if (atOnce || k.WantedFor >= Patience)
                Move(k, best);
        }
    }

    // What standing in a place costs: the share of each watched thing it covers, far more for running into another
    // widget, the ad row or the edge, and a little for being further down the list.
    private float Score(Kept k, int slot, Vector2 screen, float s)
    {
        float cost = slot * 0.01f;
        float top = PromoSlots.RowHeight * s;
        for (int p = 0; p < k.Parts.Count; p++)
        {
            Drawn part = k.Parts[p];
            if (!part.Shown(out _))
                continue;
            Vector4 r = part.At(RectAt(k, part.Rt, slot, screen, s), s);
            if (r.Z <= 0f || r.W <= 0f)
                continue;
            if (r.X < 0f || r.Y < top || r.X + r.Z > screen.X || r.Y + r.W > screen.Y)
                cost += 100f;
            for (int t = 0; t < targetCount; t++)
            {
                Vector4 g = targets[t];
                float area = g.Z * g.W;
                if (area > 0f)
                    cost += 10f * ScreenBounds.Shared(r, g) / area;
            }
            for (int o = 0; o < others.Count; o++)
            {
                Drawn d = others[o];
                if (d.Shown(out _) && Overlap(r, d.At(d.Rt.ScreenRect, s)))
                {
                    cost += 100f;
                    break;
                }
            }
            for (int j = 0; j < kept.Count; j++)
            {
                Kept other = kept[j];
                if (other == k)
                    continue;
                for (int q = 0; q < other.Parts.Count; q++)
                {
                    Drawn d = other.Parts[q];
                    if (d.Shown(out _) && Overlap(r, d.At(RectAt(other, d.Rt, other.At, screen, s), s)))
                    {
                        cost += 100f;
                        break;
                    }
                }
            }
        }
        return cost;
    }

    // A hint line may be empty while its progress bar shows: the widget counts while any part of it is drawn.
    private static bool Showing(Kept k)
    {
        for (int p = 0; p < k.Parts.Count; p++)
            if (k.Parts[p].Shown(out _))
                return true;
        return false;
    }

    private static bool Overlap(Vector4 a, Vector4 b) =>
        a.Z > 0f && a.W > 0f && b.Z > 0f && b.W > 0f
        && a.X + 0.5f < b.X + b.Z && b.X + 0.5f < a.X + a.Z && a.Y + 0.5f < b.Y + b.W && b.Y + 0.5f < a.Y + a.W;

    // The screen rect of one part of a kept widget if the widget stood in the place: the widget's own rect for the
    // main part, its follower's for one that goes with it, and for a part inside either its rect as last laid out,
    // shifted as far as the one it lies in.
    private static Vector4 RectAt(Kept k, RectTransform part, int slot, Vector2 screen, float s)
    {
        Slot at = k.Slots[slot];
        if (part == k.Main)
            return Place(at.Anchor, at.Position, SizeAt(k, at), part.Pivot, screen, s);
        for (int f = 0; f < k.Followers.Count; f++)
            if (k.Followers[f].rt == part)
                return Place(at.Anchor, at.Position + k.Followers[f].offset, part.Size, part.Pivot, screen, s);
        for (Transform? t = part.Transform.Parent; t != null; t = t.Parent)
        {
            RectTransform? owner = t.GameObject.GetComponent<RectTransform>();
            if (owner == null || (owner != k.Main && !IsFollower(k, owner)))
                continue;
            Vector4 moved = RectAt(k, owner, slot, screen, s), was = owner.ScreenRect;
            Vector4 r = part.ScreenRect;
            return new Vector4(r.X + moved.X - was.X, r.Y + moved.Y - was.Y, r.Z, r.W);
        }
        return part.ScreenRect;
    }

    private static bool IsFollower(Kept k, RectTransform rt)
    {
        for (int f = 0; f < k.Followers.Count; f++)
            if (k.Followers[f].rt == rt)
                return true;
        return false;
    }

    private static Vector2 SizeAt(Kept k, Slot at) => new(at.Width > 0f ? at.Width : k.Built.X, at.Height > 0f ? at.Height : k.Built.Y);

    private static Vector4 Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, Vector2 screen, float s)
    {
        float w = size.X * s, h = size.Y * s;
        return new Vector4(anchor.X * screen.X + position.X * s - pivot.X * w, anchor.Y * screen.Y + position.Y * s - pivot.Y * h, w, h);
    }

    private static void Move(Kept k, int slot)
    {
        Slot at = k.Slots[slot];
        k.At = slot;
        k.Wanted = -1;
        k.WantedFor = 0f;
        k.Main.AnchorMin = k.Main.AnchorMax = at.Anchor;
        k.Main.Position = at.Position;
        Vector2 size = SizeAt(k, at);
        if (k.Main.Size != size)
            k.Main.Size = size;
        for (int f = 0; f < k.Followers.Count; f++)
        {
            RectTransform rt = k.Followers[f].rt;
            rt.AnchorMin = rt.AnchorMax = at.Anchor;
            rt.Position = at.Position + k.Followers[f].offset;
        }
    }
}
