using System.Globalization;
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Game.Promo;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Content;

/// <summary>
/// Starts every level, closes its briefing and lays the in-play interface out at several window sizes, then checks
/// that no two shown widgets of it cover each other: buttons with their key hints, the text of labels as drawn,
/// panels, gauges, the compass and the progress bar. A widget and what lies inside it (a button's caption, a
/// bar's fill, a panel's text) are one thing and are not compared. Promotions are checked by their own test.
/// Then it compares everything drawn (promotions too) with the level's work as the camera shows it (the tool, the
/// load and the goal its keeper watches): none may lie under the interface by more than a quarter.
/// </summary>
public class HudOverlapTests
{
    private static readonly Vector2[] WindowSizes = { new(1280, 720), new(800, 450), new(1920, 1080), new(1024, 768) };

    // Of a watched thing's screen rect, at most this share may lie under what is drawn.
    private const float MostCovered = 0.25f;

    // Focus outlines are drawn just outside a button.
    private const float OutlineMargin = 4f;

    // Overlaps not yet moved apart, by level and the two widgets' paths under the play panel. Each entry must still
    // happen (the test fails once it is gone, so the list only shrinks); new overlaps are never added here.
    private static readonly (int level, string a, string b)[] NotYetMoved =
    {
    };

    // Widgets that still lie on the work, by level and the covering widget's path: the machine's buttons in the
    // corners, which do not move, and widgets with no free place left where they could go. Each entry must still happen (the list only shrinks).
    private static readonly (int level, string by)[] NotYetClear =
    {
        (15, "pnGamePlay/Level15Hud/CraneControls/"),
        (15, "ShowMeCaption"),
        (2, "ShowMeCaption"),
        (7, "pnGamePlay/Level7Hud/DiggerButtons/"),
        (7, "pnGamePlay/Level7Hud/PhaseHint"),
    };

    private readonly record struct Drawn(string What, GameObject Owner, Vector4 Rect);

    [Theory]
    [MemberData(nameof(GameTestKit.EveryLevel), MemberType = typeof(GameTestKit))]
    public void No_two_widgets_of_the_play_screen_cover_each_other(int level)
    {
        using HeadlessHost host = GameTestKit.PlayScene(level);
        Groundwork.Platform.Engine e = host.Engine;
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        host.Frames(10);

        var failures = new List<string>();
        var known = new HashSet<(string, string)>();
        foreach ((int l, string a, string b) in NotYetMoved)
            if (l == level)
                known.Add(("pnGamePlay/" + a, "pnGamePlay/" + b));
        var seenKnown = new HashSet<(string, string)>();
        var uncleared = new HashSet<string>(NotYetClear.Where(n => n.level == level).Select(n => n.by));
        var seenUncleared = new HashSet<string>();
        Check(e, "at the start", failures, known, seenKnown, uncleared, seenUncleared);

        // The first task's widgets (a progress bar, the compass) often show only once the opening is over.
        LevelPhases? phases = Objects.FindFirst<LevelPhases>();
        if (phases != null)
        {
            int first = phases.Current;
            for (float t = 0f; t < 3f && phases.Current == first; t += host.FrameTime)
                host.Frame();
            if (phases.Current != first)
            {
                host.Frames(2);
                Check(e, "after the first phase", failures, known, seenKnown, uncleared, seenUncleared);
            }
        }
        // While Show me plays, its caption is up as well and must leave the clock, the compass and the buttons clear.
        GameObject caption = Objects.FindFirst<ShowMe>(true)!.caption!;
        caption.SetActive(true);
        Check(e, "with the Show me caption", failures, known, seenKnown, uncleared, seenUncleared);
        caption.SetActive(false);

        foreach ((string a, string b) in known)
            if (!seenKnown.Contains((a, b)))
                failures.Add($"{a} and {b} no longer overlap: take them off the not-yet-moved list");
        foreach (string by in uncleared)
            if (!seenUncleared.Contains(by))
                failures.Add($"{by} no longer covers the work: take it off the not-yet-clear list");
        Assert.True(failures.Count == 0, failures.Count + " overlaps:\n" + string.Join("\n", failures.Distinct().Take(40)));
    }

    private static void Check(Groundwork.Platform.Engine e, string when, List<string> failures, HashSet<(string, string)> known, HashSet<(string, string)> seenKnown,
        HashSet<string> uncleared, HashSet<string> seenUncleared)
    {
        foreach (Vector2 size in WindowSizes)
        {
            List<Drawn> drawn = LayOut(e, size, promotions: false);
            Assert.NotEmpty(drawn);
            CheckWork(e, size, when, failures, uncleared, seenUncleared);
            for (int i = 0; i < drawn.Count; i++)
                for (int j = i + 1; j < drawn.Count; j++)
                {
                    Drawn a = drawn[i], b = drawn[j];
                    if (Related(a.Owner, b.Owner) || !Overlaps(a.Rect, b.Rect))
                        continue;
                    (string, string)? k = Known(a.Owner, b.Owner, known);
                    if (k != null)
                    {
                        seenKnown.Add(k.Value);
                        continue;
                    }
                    failures.Add($"{when}, {size.X}x{size.Y}: {a.What} {Show(a.Rect)} and {b.What} {Show(b.Rect)}");
                }
        }
    }

    // Lays every canvas out for the size, after the level's keeper has put its widgets where the work is clear.
    private static List<Drawn> LayOut(Groundwork.Platform.Engine e, Vector2 size, bool promotions)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (GameObject root in e.Scenes.Active.RootObjects)
            {
                Canvas? canvas = root.GetComponent<Canvas>();
                if (canvas != null && root.ActiveInHierarchy)
                    UiLayout.Layout(canvas, size);
            }
            if (pass == 0)
                Keeper()?.Settle(size);
        }
        var drawn = new List<Drawn>();
        foreach (GameObject root in e.Scenes.Active.RootObjects)
        {
            Canvas? canvas = root.GetComponent<Canvas>();
            if (canvas != null && root.ActiveInHierarchy)
                Walk(root, UiLayout.ScaleFor(canvas, size), drawn, promotions);
        }
        return drawn;
    }

    private static ClearOfWork? Keeper()
    {
        var all = new List<ClearOfWork>();
        Objects.FindAll(all);
        return all.FirstOrDefault(k => k.IsActiveAndEnabled);
    }

    // Every watched thing of the work, as the camera shows it, lies under what is drawn by a quarter at most.
    private static void CheckWork(Groundwork.Platform.Engine e, Vector2 size, string when, List<string> failures, HashSet<string> uncleared, HashSet<string> seenUncleared)
    {
        ClearOfWork? keeper = Keeper();
        if (keeper == null)
            return;
        List<Drawn> drawn = LayOut(e, size, promotions: true);
        var work = new List<Vector4>();
        keeper.Targets(size, work);
        foreach (Vector4 w in work)
        {
            float covered = Covered(w, drawn, out string by);
            if (covered <= MostCovered)
                continue;
            string? k = uncleared.FirstOrDefault(u => by.Contains(" " + u, StringComparison.Ordinal));
            if (k != null)
                seenUncleared.Add(k);
            else
                failures.Add($"{when}, {size.X}x{size.Y}: the work at {Show(w)} is {covered:P0} under {by}");
        }
    }

    // The share of a rect that lies under any drawn rect, by a grid of points across it, and what covers most.
    private static float Covered(Vector4 r, List<Drawn> drawn, out string by)
    {
        const int n = 10;
        int under = 0;
        var counts = new Dictionary<string, int>();
        for (int gy = 0; gy < n; gy++)
            for (int gx = 0; gx < n; gx++)
            {
                var p = new Vector2(r.X + r.Z * (gx + 0.5f) / n, r.Y + r.W * (gy + 0.5f) / n);
                Drawn? over = drawn.Cast<Drawn?>().FirstOrDefault(d => Inside(d!.Value.Rect, p));
                if (over == null)
                    continue;
                under++;
                counts[over.Value.What] = counts.GetValueOrDefault(over.Value.What) + 1;
            }
        by = counts.Count == 0 ? "nothing" : counts.MaxBy(kv => kv.Value).Key;
        return under / (float)(n * n);
    }

    private static bool Inside(Vector4 r, Vector2 p) => p.X >= r.X && p.Y >= r.Y && p.X < r.X + r.Z && p.Y < r.Y + r.W;

    private static void Walk(GameObject go, float scale, List<Drawn> drawn, bool promotions = false)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy)
            return;
        if (!promotions && (go.GetComponent<PromoIcon>() != null || go.GetComponent<PromoBanner>() != null))
            return;
        // Faded out to nothing (a pressed UNLOAD): not drawn.
        if (UiLayout.EffectiveAlpha(go) <= 0.01f)
            return;
        RectTransform? rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            Vector4 r = rt.ScreenRect;
            // Stretched pictures are backdrops (a dimmed screen behind a panel), not widgets.
            bool stretched = rt.AnchorMin != rt.AnchorMax;
            string path = Path(go);
            foreach (Component c in go.Components)
            {
                if (c is Behaviour { Enabled: false })
                    continue;
                switch (c)
                {
                    case Label label:
                        if (label.Text.Length == 0 || label.Color.A <= 0f)
                            break;
                        drawn.Add(new Drawn($"label {path} \"{label.Text}\"", go,
                            label.ClipToRect ? r : UiTextMetrics.DrawnBounds(label.Text, r, label.FontSizeFor(new Vector2(r.Z, r.W) / scale) * scale, label.Alignment, label.Wrap)));
                        break;
                    case Button button:
                        drawn.Add(new Drawn("button " + path, go, Inflate(r, OutlineMargin * scale)));
                        if (!string.IsNullOrEmpty(button.KeyHint) && !button.KeyShownInCaption)
                            drawn.Add(new Drawn($"key hint {button.KeyHint} of {path}", go, UiTextMetrics.KeyHintBox(button.KeyHint, r, 14f * scale)));
                        break;
                    case Slider or Toggle or AxisJoystick:
                        drawn.Add(new Drawn("control " + path, go, r));
                        break;
                    case Graphic g when !stretched && g.Color.A > 0f:
                        drawn.Add(new Drawn("picture " + path, go, r));
                        break;
                }
            }
        }
        foreach (Transform child in go.Transform.Children)
            Walk(child.GameObject, scale, drawn, promotions);
    }

    // One widget and its parts: the same object, one inside the other, or parts of the same drawn widget (a bar's
    // fill beside its caption, a gauge's level over its backing, both under the gauge's own group).
    private static bool Related(GameObject a, GameObject b)
    {
        if (a == b || IsUnder(a, b) || IsUnder(b, a))
            return true;
        Transform? pa = a.Transform.Parent, pb = b.Transform.Parent;
        return pa != null && pa == pb && IsWidget(pa.GameObject);
    }

    // A drawn widget or a named gauge group, not a panel of the screen holding many widgets.
    private static bool IsWidget(GameObject go) =>
        go.GetComponent<Graphic>() != null || go.GetComponent<Button>() != null || go.Name.EndsWith("Gauge", StringComparison.Ordinal);

    private static (string, string)? Known(GameObject a, GameObject b, HashSet<(string, string)> known)
    {
        foreach ((string x, string y) in known)
            if (At(a, x) && At(b, y) || At(a, y) && At(b, x))
                return (x, y);
        return null;
    }

    // The object at the path, or a part of it.
    private static bool At(GameObject go, string path)
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
            if (Path(t.GameObject) == path)
                return true;
        return false;
    }

    private static bool IsUnder(GameObject child, GameObject parent)
    {
        for (Transform? t = child.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject == parent)
                return true;
        return false;
    }

    private static Vector4 Inflate(Vector4 r, float m) => new(r.X - m, r.Y - m, r.Z + 2 * m, r.W + 2 * m);

    // Touching edges are fine; half a pixel of rounding is allowed.
    private static bool Overlaps(Vector4 a, Vector4 b) =>
        a.Z > 0 && a.W > 0 && b.Z > 0 && b.W > 0
        && a.X + 0.5f < b.X + b.Z && b.X + 0.5f < a.X + a.Z && a.Y + 0.5f < b.Y + b.W && b.Y + 0.5f < a.Y + a.W;

    private static string Path(GameObject go)
    {
        string p = go.Name;
        for (Transform? t = go.Transform.Parent; t != null && t.Parent != null; t = t.Parent)
            p = t.GameObject.Name + "/" + p;
        return p;
    }

    private static string Show(Vector4 r) => string.Create(CultureInfo.InvariantCulture, $"[{r.X:0},{r.Y:0} {r.Z:0}x{r.W:0}]");
}
