/*
 * Holds the UI lookups and the layout to plain recursive versions of the same answers, written out
 * here. Fixture builds one scene with ties, nested canvases and switched-off parts; a theory row
 * names an edit, Apply or ApplyLayout carries it out, and the test then compares what UiLayout and
 * UiFocus give with what the walk gives. Both theories ask once before the edit, so that anything
 * remembered from that first pass has to be noticed as stale afterwards. The row strings are keys
 * into the switches: a new row needs a case of the same text, or the edit throws
 * ArgumentException.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Rendering;

/// <summary>
/// The canvases, the topmost scope and the topmost back-closable layer come from what is live, and a canvas is
/// laid out again only when something it depends on changed. After every kind of edit they must be what a walk
/// of the whole scene and a full layout give.
/// </summary>
public class UiLookupTests
{
    /// <summary>
    /// One scene shared by the edits, with canvas orders 0, 5, 5 and 5 outermost and 99 nested.
    /// Changing an order or the order of creation here changes which ties the tests meet.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Canvas Low, HighA, HighB, Nested, InWorld;
        public readonly GameObject World, PanelA, PanelB;
        public readonly FocusScope ScopeA, ScopeB, ScopeNested, ScopeOff;
        public readonly CloseOnBack CloserA, CloserB;

        public Fixture()
        {
            Low = UiBuild.Canvas("low", 0);
            HighA = UiBuild.Canvas("highA", 5);
            // Same order as HighA on purpose, so that only the place in the tree can decide
            // between the two.
            HighB = UiBuild.Canvas("highB", 5);
            // Its 99 counts for nothing while it lies below Low: the walk stops at Low, and Order
            // takes the outermost canvas. ScopeNested therefore ranks at 0.
            Nested = UiBuild.Canvas("nested", 99, Low.Transform);
            World = new GameObject("world");
            // Two objects without a canvas lie between the root and this canvas, so a lookup that
            // reads just the roots, or the roots and their children, would miss it.
            var deep = new GameObject("deep", new GameObject("mid", World.Transform).Transform);
            InWorld = UiBuild.Canvas("inWorld", 5, deep.Transform);
            PanelA = UiBuild.Rect("panelA", HighA.Transform, new Vector2(0.5f, 0.5f), new Vector2(10, 20), new Vector2(300, 200)).GameObject;
            PanelB = UiBuild.Rect("panelB", HighB.Transform, new Vector2(1f, 1f), new Vector2(-150, -100), new Vector2(300, 200)).GameObject;
            UiBuild.Rect("inner", PanelA.Transform, new Vector2(0f, 0f), new Vector2(20, 20), new Vector2(40, 40));
            // Has no RectTransform, so belowPlain must be placed against the rect of PanelB, the
            // nearest one above it.
            new GameObject("plain", PanelB.Transform);
            UiBuild.Rect("belowPlain", PanelB.Transform.Find("plain")!, Vector2.One, new Vector2(-5, -5), new Vector2(10, 10));
            ScopeA = PanelA.AddComponent<FocusScope>();
            ScopeB = PanelB.AddComponent<FocusScope>();
            ScopeNested = UiBuild.Rect("nestedPanel", Nested.Transform, Vector2.Zero, Vector2.Zero, new Vector2(50, 50)).GameObject.AddComponent<FocusScope>();
            // Disabled at first, and on the canvas of order 0: enabling it adds a candidate that
            // still ranks below the scopes on order 5.
            ScopeOff = UiBuild.Rect("offPanel", Low.Transform, Vector2.Zero, Vector2.Zero, new Vector2(50, 50)).GameObject.AddComponent<FocusScope>();
            ScopeOff.Enabled = false;
            // The closers sit beside the panels and not below them, so an edit to a panel leaves
            // its canvas's closer in place.
            CloserA = new GameObject("adA", HighA.Transform).AddComponent<CloseOnBack>();
            CloserB = new GameObject("adB", HighB.Transform).AddComponent<CloseOnBack>();
        }

        public SceneManager Scenes => Host.Engine.Scenes;

        public void Dispose() => Host.Dispose();
    }

    // The lookups as a walk of every loaded object would make them.
    private static List<Canvas> WalkCanvases(SceneManager scenes)
    {
        var found = new List<Canvas>();
        void Deep(GameObject go)
        {
            if (!go.ActiveSelf || go.IsDestroyed)
                return;
            // A canvas ends the descent even when it is disabled. One below it is part of the
            // outer canvas and is not listed by itself, and a disabled canvas takes all below it
            // out of the list. For the untouched fixture this gives Low, HighA, HighB, InWorld.
            Canvas? c = go.GetComponent<Canvas>();
            if (c != null)
            {
                if (c.Enabled)
                    found.Add(c);
                return;
            }
            foreach (Transform t in go.Transform.Children)
                Deep(t.GameObject);
        }
        // Active scene before persistent scene, so between equal orders a persistent canvas comes
        // out later, that is, on top. The walk for scopes and closers keeps the same sequence.
        foreach (Scene s in new[] { scenes.Active, scenes.Persistent })
            foreach (GameObject root in s.RootObjects)
                Deep(root);
        return found.OrderBy(c => c.SortingOrder).ToList(); // OrderBy is stable: tree order within an order
    }

    private static List<T> WalkAll<T>(SceneManager scenes) where T : class
    {
        var all = new List<T>();
        foreach (Scene s in new[] { scenes.Active, scenes.Persistent })
            foreach (GameObject root in s.RootObjects)
                root.GetComponentsInChildren(all, false);
        return all;
    }

    private static int Order(GameObject go)
    {
        // Climbs to the root and lets each canvas found replace the one before, so the outermost
        // wins: from nestedPanel it meets 99, then 0, and returns 0. With no canvas above,
        // int.MinValue ranks the object below those that have one.
        Canvas? top = null;
        for (Transform? t = go.Transform; t != null; t = t.Parent)
            top = t.GameObject.GetComponent<Canvas>() ?? top;
        return top?.SortingOrder ?? int.MinValue;
    }

    private static FocusScope? WalkTopScope(SceneManager scenes)
    {
        FocusScope? top = null;
        // The >= lets a later scope take over on a tie: ScopeA at 5 is replaced by ScopeB at 5.
        // With > the first in the tree would win.
        foreach (FocusScope s in WalkAll<FocusScope>(scenes))
            if (s.IsOpen && (top == null || Order(s.GameObject) >= Order(top.GameObject)))
                top = s;
        return top;
    }

    private static CloseOnBack? WalkTopCloser(SceneManager scenes)
    {
        CloseOnBack? top = null;
        // Same rule as for scopes, so CloserB beats CloserA while both canvases have order 5.
        foreach (CloseOnBack c in WalkAll<CloseOnBack>(scenes))
            if (c.IsOpen && (top == null || Order(c.GameObject) >= Order(top.GameObject)))
                top = c;
        return top;
    }

    public static TheoryData<string> Edits => new()
    {
        "nothing",
        "switch the later high canvas off",
        "disable the later high canvas",
        "put the later high canvas first",
        "raise the low canvas",
        "switch the world off",
        "move the world's canvas under the low canvas",
        "take the nested canvas out to the top",
        "destroy the later high canvas",
        "destroy the first high panel",
        "keep the first high canvas across loads",
        "enable the disabled scope",
        "add a second canvas beside the first high one",
        "hide the later panel with a group",
        "copy the later high canvas",
    };

    private static void Apply(Fixture f, string edit)
    {
        // The cases change the live objects and tell neither UiLayout nor UiFocus, which have to
        // find out for themselves.
        switch (edit)
        {
            case "nothing":
                break;
            case "switch the later high canvas off":
                f.HighB.GameObject.SetActive(false);
                break;
            case "disable the later high canvas":
                f.HighB.Enabled = false;
                break;
            case "put the later high canvas first":
                // Turns the tie round: the order becomes Low, HighB, HighA, InWorld, and the scope
                // and closer of HighA now come later in the tree.
                f.HighB.Transform.SetAsFirstSibling();
                break;
            case "raise the low canvas":
                // 10 is above the 5 of the others, so Low moves to the end of the list and
                // ScopeNested, which takes its rank from Low, passes ScopeA and ScopeB.
                f.Low.SortingOrder = 10;
                break;
            case "switch the world off":
                f.World.SetActive(false);
                break;
            case "move the world's canvas under the low canvas":
                // Below Low the canvas becomes a nested one, so it must drop out of the list
                // though it is still enabled.
                f.InWorld.Transform.SetParent(f.Low.Transform, false);
                break;
            case "take the nested canvas out to the top":
                // With no canvas above it, its own 99 comes into force, for the list and for
                // ScopeNested alike.
                f.Nested.Transform.SetParent(null, false);
                break;
            case "destroy the later high canvas":
                Objects.Destroy(f.HighB.GameObject);
                f.Host.Frame();
                break;
            case "destroy the first high panel":
                Objects.Destroy(f.PanelA);
                f.Host.Frame();
                break;
            case "keep the first high canvas across loads":
                Objects.DontDestroyOnLoad(f.HighA.GameObject);
                break;
            case "enable the disabled scope":
                f.ScopeOff.Enabled = true;
                break;
            case "add a second canvas beside the first high one":
                // The walk reads one canvas per object, so this object must still appear once in
                // the list and not twice.
                f.HighA.GameObject.AddComponent<Canvas>().SortingOrder = -3;
                break;
            case "hide the later panel with a group":
                f.PanelB.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            case "copy the later high canvas":
                // The copy brings a further canvas of order 5, so the tie is now between more
                // candidates.
                Objects.Instantiate(f.HighB.GameObject);
                break;
            default:
                throw new ArgumentException(edit);
        }
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void Canvases_scope_and_closer_are_what_a_walk_of_the_scene_finds(string edit)
    {
        using var f = new Fixture();
        var canvases = new List<Canvas>();
        // Looked up once before the edit, as every frame does, then again after it.
        UiLayout.CollectCanvases(f.Scenes, canvases);
        Assert.Equal(WalkCanvases(f.Scenes), canvases);
        Apply(f, edit);
        // The same list goes in again, so the earlier content has to be replaced; if it were added
        // to, even the row "nothing" would fail. Equal compares the sequence as well as the
        // members.
        UiLayout.CollectCanvases(f.Scenes, canvases);
        Assert.Equal(WalkCanvases(f.Scenes), canvases);
        Assert.Same(WalkTopScope(f.Scenes), UiFocus.TopScope(f.Scenes));
        Assert.Same(WalkTopCloser(f.Scenes), UiFocus.TopCloser(f.Scenes));
    }

    [Fact]
    public void Of_two_open_scopes_on_equal_canvases_the_later_in_the_tree_is_on_top_whichever_opened_first()
    {
        using var f = new Fixture();
        Assert.Same(f.ScopeB, UiFocus.TopScope(f.Scenes));
        // Switched off and on again, the later one became live last; moving it first puts the other on top.
        f.PanelB.SetActive(false);
        f.PanelB.SetActive(true);
        Assert.Same(f.ScopeB, UiFocus.TopScope(f.Scenes));
        // ScopeB is still the one opened last, so a rule that went by time of opening would go on
        // answering ScopeB. Just the place in the tree has changed.
        f.HighB.Transform.SetAsFirstSibling();
        Assert.Same(f.ScopeA, UiFocus.TopScope(f.Scenes));
        Assert.Same(f.CloserA, UiFocus.TopCloser(f.Scenes));
    }

    public static TheoryData<string> LayoutEdits => new()
    {
        "nothing",
        "move a panel",
        "resize a panel",
        "re-anchor a panel",
        "move a panel's pivot",
        "reparent a panel into the other",
        "give the plain object a rect",
        "remove a panel's rect",
        "destroy a panel",
        "copy a panel into the other",
        "change the reference resolution",
        "a new rect below a panel",
    };

    private static void ApplyLayout(Fixture f, string edit)
    {
        RectTransform a = f.PanelA.GetComponent<RectTransform>()!;
        switch (edit)
        {
            case "nothing":
                break;
            case "move a panel":
                a.Position += new Vector2(33, -7);
                break;
            case "resize a panel":
                a.Size = new Vector2(120, 80);
                break;
            case "re-anchor a panel":
                a.AnchorMin = new Vector2(0.1f, 0.2f);
                a.AnchorMax = new Vector2(0.9f, 0.7f);
                break;
            case "move a panel's pivot":
                a.Pivot = Vector2.Zero;
                break;
            case "reparent a panel into the other":
                // Nothing in the panel's own values changes, yet its parent rect does, and the
                // rect of "inner" below it has to follow.
                f.PanelA.Transform.SetParent(f.PanelB.Transform, false);
                break;
            case "give the plain object a rect":
                // Puts a rect between PanelB and belowPlain, which must now be placed against this
                // 20 by 30 rect although it was not itself edited.
                RectTransform p = f.PanelB.Transform.Find("plain")!.GameObject.AddComponent<RectTransform>();
                p.AnchorMin = p.AnchorMax = Vector2.Zero;
                p.Size = new Vector2(20, 30);
                break;
            case "remove a panel's rect":
                // Destroys the component and keeps the object, so "inner" falls back to the rect
                // from further up, here the full screen.
                Objects.Destroy(a);
                f.Host.Frame();
                break;
            case "destroy a panel":
                Objects.Destroy(f.PanelB);
                f.Host.Frame();
                break;
            case "copy a panel into the other":
                Objects.Instantiate(f.PanelA, f.PanelB.Transform, false);
                break;
            case "change the reference resolution":
                // Touches the canvas and no rect; the rects below it can be out of date through
                // their scale alone.
                f.HighA.ReferenceResolution = new Vector2(640, 360);
                break;
            case "a new rect below a panel":
                UiBuild.Rect("new", f.PanelB.Transform, Vector2.Zero, new Vector2(1, 2), new Vector2(3, 4));
                break;
            default:
                throw new ArgumentException(edit);
        }
    }

    // A full layout of every rect below a canvas, in the test's own words.
    private static void ExpectLaidOut(Canvas canvas, Vector2 screen)
    {
        float s = UiLayout.ScaleFor(canvas, screen);
        void Deep(GameObject go, Vector4 parent)
        {
            // An object without a RectTransform hands its parent's rect on to its children
            // unchanged.
            Vector4 rect = parent;
            RectTransform? rt = go.GetComponent<RectTransform>();
            if (rt != null)
            {
                rect = UiLayout.Place(rt, parent, s);
                // Compared exactly, with no tolerance, so a layout that reuses results must still
                // end on the very same floats as Place.
                Assert.True(rect == rt.ScreenRect, $"{go.Name}: expected {rect}, laid out {rt.ScreenRect}");
            }
            // Goes into inactive objects and nested canvases too, so those rects are expected to
            // be laid out as well, with the scale of the outer canvas.
            foreach (Transform t in go.Transform.Children)
                Deep(t.GameObject, rect);
        }
        var full = new Vector4(0, 0, screen.X, screen.Y);
        foreach (Transform t in canvas.Transform.Children)
            Deep(t.GameObject, full);
    }

    [Theory]
    [MemberData(nameof(LayoutEdits))]
    public void After_any_edit_every_rect_is_where_a_full_layout_puts_it(string edit)
    {
        using var f = new Fixture();
        var canvases = new List<Canvas>();
        var screen = new Vector2(1280, 720);
        UiLayout.Prepare(f.Scenes, screen, canvases);
        // Run a second time with nothing changed, so the edit meets a layout that has already had
        // the chance to skip its work.
        UiLayout.Prepare(f.Scenes, screen, canvases);
        ApplyLayout(f, edit);
        UiLayout.Prepare(f.Scenes, screen, canvases);
        foreach (Canvas c in canvases)
            ExpectLaidOut(c, screen);
        // And on another screen size.
        screen = new Vector2(1920, 1080);
        // No edit comes in between, so the new size alone must cause the layout. Both sizes are
        // 16:9, so this changes the extent but not the shape of the screen.
        UiLayout.Prepare(f.Scenes, screen, canvases);
        foreach (Canvas c in canvases)
            ExpectLaidOut(c, screen);
    }
}
