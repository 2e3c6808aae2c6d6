using System.Globalization;
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Game.Promo;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Content;

/// <summary>
/// Lays out every screen at window sizes from small to large and in portrait, with every panel of the screen
/// (shown or not), and checks that no promotion tile and no banner lies over a button, a title, a hint, a label
/// or an on-screen control. Everything drawn is measured: text by the font, key hints, focus outlines.
/// </summary>
public class PromoLayoutTests
{
    public static readonly Vector2[] WindowSizes =
    {
        new(800, 450), new(1280, 720), new(1366, 768), new(1920, 1080), new(2560, 1440),
        new(1024, 768), new(1280, 1024), new(2560, 1080),
        new(450, 800), new(720, 1280), new(1080, 1920), new(1440, 2560),
    };

    // Focus outlines are drawn just outside a button.
    private const float OutlineMargin = 4f;

    private readonly record struct Drawn(string What, Vector4 Rect);

    public static TheoryData<string, int> Screens()
    {
        var data = new TheoryData<string, int>
        {
            { FrontScenes.ConsentName, 0 },
            { FrontScenes.SplashName, 0 },
            { MainMenuScene.Name, 0 },
            { FrontScenes.LoadingName, 0 },
        };
        for (int level = 1; level <= LevelBuilders.All.Count; level++)
            data.Add(GameplayScene.Name, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_promotion_or_banner_covers_anything_of_the_screen_at_any_window_size(string scene, int level)
    {
        using HeadlessHost host = GameTestKit.Host();
        Groundwork.Platform.Engine e = host.Engine;
        GameContent.Register(e.Scenes);
        // The first scene holds the sequencer; its banner arrives a moment later.
        e.Scenes.LoadSceneNow(FrontScenes.ConsentName);
        host.RunFor(1.5f);
        if (level > 0)
            Preferences.Instance.Level = level;
        if (scene != FrontScenes.ConsentName)
        {
            // Build the screen as it is when it is entered; the loading screen moves on by itself, so it is kept.
            e.Scenes.LoadSceneNow(scene);
            if (scene != FrontScenes.LoadingName)
                host.Frames(2);
        }
        Assert.Equal(scene, e.Scenes.Active.Name);

        var failures = new List<string>();
        int promosSeen = 0;
        foreach (Vector2 size in WindowSizes)
        {
            var content = new List<Drawn>();
            var promos = new List<Drawn>();
            Measure(e, size, level, content, promos);
            promosSeen = Math.Max(promosSeen, promos.Count);
            if (level > 0)
                content.Add(new Drawn("the view ahead (where the goal shows)", GoalView(size)));
            foreach (Drawn p in promos)
            {
                if (p.Rect.X < -0.5f || p.Rect.Y < -0.5f || p.Rect.X + p.Rect.Z > size.X + 0.5f || p.Rect.Y + p.Rect.W > size.Y + 0.5f)
                    failures.Add($"{Size(size)}: {p.What} {Show(p.Rect)} leaves the window");
                foreach (Drawn c in content)
                    if (Overlaps(p.Rect, c.Rect))
                        failures.Add($"{Size(size)}: {p.What} {Show(p.Rect)} covers {c.What} {Show(c.Rect)}");
            }
        }
        Assert.True(promosSeen > 0, "no promotion or banner was measured");
        Assert.True(failures.Count == 0, failures.Count + " overlaps:\n" + string.Join("\n", failures.Take(40)));
    }

    /// <summary>
    /// The view ahead: the road and, near the top of the picture, the horizon where the follow camera shows the goal
    /// from afar (a gate, an unloading bay).
    /// </summary>
    private static Vector4 GoalView(Vector2 size) => new(size.X * 0.15f, size.Y * 0.12f, size.X * 0.7f, size.Y * 0.58f);

    private static void Measure(Groundwork.Platform.Engine e, Vector2 size, int level, List<Drawn> content, List<Drawn> promos)
    {
        foreach (GameObject root in e.Scenes.Active.RootObjects)
        {
            Canvas? canvas = root.GetComponent<Canvas>();
            if (canvas == null)
                continue;
            UiLayout.Layout(canvas, size);
            Walk(root, UiLayout.ScaleFor(canvas, size), level, content, promos);
        }
        // The banner strip lives with the ad services, across scenes.
        var canvases = new List<Canvas>();
        foreach (GameObject root in e.Scenes.Persistent.RootObjects)
            root.GetComponentsInChildren(canvases, true);
        foreach (Canvas c in canvases)
            {
                Transform? strip = c.Transform.Find("Strip");
                if (strip == null || !c.GameObject.ActiveInHierarchy)
                    continue;
                UiLayout.Layout(c, size);
                promos.Add(new Drawn("banner " + c.GameObject.Name, strip.GameObject.GetComponent<RectTransform>()!.ScreenRect));
            }
    }

    private static void Walk(GameObject go, float scale, int level, List<Drawn> content, List<Drawn> promos)
    {
        if (go.IsDestroyed)
            return;
        string name = go.Name;
        // Only the playing level's own widgets are on the screen with it.
        if (level > 0 && name.StartsWith("Level", StringComparison.Ordinal) && name.EndsWith("Hud", StringComparison.Ordinal)
            && name != "Level" + level.ToString(CultureInfo.InvariantCulture) + "Hud")
            return;
        if (go.GetComponent<PromoIcon>() != null || go.GetComponent<PromoBanner>() != null)
        {
            promos.Add(new Drawn("promo " + name, Union(go)));
            return;
        }
        RectTransform? rt = go.GetComponent<RectTransform>();
        // A panel that grew in a portrait window is drawn at its own scale.
        if (rt != null && rt.LaidScale > 0f)
            scale = rt.LaidScale;
        if (rt != null)
        {
            Vector4 r = rt.ScreenRect;
            bool stretched = rt.AnchorMin != rt.AnchorMax;
            string path = Path(go);
            foreach (Component c in go.Components)
            {
                switch (c)
                {
                    case Label label:
                    {
                        Vector4 text = UiTextMetrics.DrawnBounds(label.Text, r, label.FontSizeFor(new Vector2(r.Z, r.W) / scale) * scale, label.Alignment, label.Wrap);
                        // Empty labels are filled while playing: their whole box is theirs.
                        content.Add(new Drawn($"label {path} \"{label.Text}\"", label.Text.Length == 0 || label.ClipToRect ? r : Union(r, text)));
                        break;
                    }
                    case Button button:
                        content.Add(new Drawn("button " + path, Inflate(r, OutlineMargin * scale)));
                        if (!string.IsNullOrEmpty(button.KeyHint) && !button.KeyShownInCaption)
                            content.Add(new Drawn($"key hint {button.KeyHint} of {path}", UiTextMetrics.KeyHintBox(button.KeyHint, r, 14f * scale)));
                        break;
                    case Slider or Toggle or AxisJoystick:
                        content.Add(new Drawn("control " + path, r));
                        break;
                    case Graphic when !stretched:
                        content.Add(new Drawn("picture " + path, r));
                        break;
                }
            }
        }
        foreach (Transform child in go.Transform.Children)
            Walk(child.GameObject, scale, level, content, promos);
    }

    private static Vector4 Union(GameObject go)
    {
        Vector4 r = go.GetComponent<RectTransform>()!.ScreenRect;
        var rects = new List<RectTransform>();
        go.GetComponentsInChildren(rects, true);
        foreach (RectTransform child in rects)
            r = Union(r, child.ScreenRect);
        return r;
    }

    private static Vector4 Union(Vector4 a, Vector4 b)
    {
        if (b.Z <= 0f && b.W <= 0f)
            return a;
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X + a.Z, b.X + b.Z), y1 = MathF.Max(a.Y + a.W, b.Y + b.W);
        return new Vector4(x0, y0, x1 - x0, y1 - y0);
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

    private static string Size(Vector2 s) => $"{s.X}x{s.Y}";

    private static string Show(Vector4 r) => string.Create(CultureInfo.InvariantCulture, $"[{r.X:0},{r.Y:0} {r.Z:0}x{r.W:0}]");
}
