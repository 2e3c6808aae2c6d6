using System.Globalization;
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Scenes;
using Groundwork.Game.Ads;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Platform.AdServices;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Content;

/// <summary>
/// The small flaws of a screen's layout, on every screen and level (every panel of it, shown or not) at the
/// window sizes people play in: a button's key hint over its own caption or over a neighbouring widget's text, a
/// paragraph that leaves one word alone on its last line, a picture (a padlock) over a tile's number, and text
/// drawn under the least size the pixel font reads at.
/// </summary>
public class ScreenLayoutTests
{
    private static readonly Vector2[] WindowSizes = { new(1280, 720), new(800, 450), new(1920, 1080), new(1024, 768), new(720, 1280) };

    /// <summary>The pixel font's glyphs are 10 px: smaller they lose strokes.</summary>
    public const float LeastTextPixels = 10f;

    public static TheoryData<string, int> Screens() => PromoLayoutTests.Screens();

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_key_hint_widow_word_covered_number_or_too_small_text_on_the_screen(string scene, int level)
    {
        using HeadlessHost host = Open(scene, level);
        var failures = new List<string>();
        foreach (Vector2 size in WindowSizes)
            foreach (GameObject root in host.Engine.Scenes.Active.RootObjects)
            {
                Canvas? canvas = root.GetComponent<Canvas>();
                if (canvas == null)
                    continue;
                UiLayout.Layout(canvas, size);
                // Where the play screen's widgets stand in a portrait window is the in-play layout's own matter
                // (its overlaps are checked in the landscape windows); the text sizes, lines and captions are not.
                Check(root, UiLayout.ScaleFor(canvas, size), level, $"{size.X}x{size.Y}", failures, neighbours: level == 0 || size.X > size.Y);
            }
        Assert.True(failures.Count == 0, failures.Count + " flaws:\n" + string.Join("\n", failures.Distinct().Take(40)));
    }

    [Theory]
    // The consent text as it wrapped before: "it." alone on the third line.
    [InlineData("We keep your progress on this device. Please read our privacy policy and press Continue to agree to it.", 800f, 28f)]
    [InlineData("Drive the loader to the pile and scoop a bucket of gravel.", 300f, 20f)]
    public void Wrapped_lines_are_even_and_keep_their_count(string text, float width, float size)
    {
        List<string> greedy = UiTextMetrics.WrapGreedy(text, width, size);
        List<string> even = UiTextMetrics.Wrap(text, width, size);
        Assert.True(greedy.Count > 1, "the fixture should wrap");
        Assert.Equal(greedy.Count, even.Count);
        Assert.Equal(text, string.Join(" ", even));
        Assert.Contains(" ", even[^1]);
        float widest = even.Max(l => UiTextMetrics.Width(l, size)), narrowest = even.Min(l => UiTextMetrics.Width(l, size));
        Assert.True(widest <= width, $"a line is wider than the box: {widest} > {width}");
        Assert.True(narrowest >= widest * 0.5f, "the lines are uneven:\n" + string.Join("\n", even));
    }

    [Fact]
    public void The_full_screen_promotion_fills_its_lower_part_and_its_cross_stays_clear_of_the_key()
    {
        using var f = new Groundwork.Tests.Ads.AdsFixture();
        AdsContent.InstallHouseCreatives();
        var adMob = new AdMob();
        adMob.RequestInterstitial("u");
        f.Host.RunFor(1f);
        Assert.True(adMob.ShowInterstitial());
        AdOverlay overlay = f.Ads.Showing!;
        Canvas canvas = overlay.Root.GetComponent<Canvas>()!;
        var failures = new List<string>();
        foreach (Vector2 size in WindowSizes)
        {
            UiLayout.Layout(canvas, size);
            Check(overlay.Root, UiLayout.ScaleFor(canvas, size), 0, $"{size.X}x{size.Y}", failures);
            // The house pictures' ground: a plain band over their lowest 60 of 256 rows.
            Vector4 pic = overlay.Picture.GetComponent<RectTransform>()!.ScreenRect;
            float bandTop = pic.Y + pic.W * (PromoArt.Size - 60) / PromoArt.Size, bandBottom = pic.Y + pic.W;
            Vector4 install = overlay.InstallButton.GetComponent<RectTransform>()!.ScreenRect;
            if (!(install.Y >= bandTop - 0.5f && install.Y + install.W <= bandBottom + 0.5f && install.W >= (bandBottom - bandTop) * 0.5f))
                failures.Add($"{size.X}x{size.Y}: the INSTALL button {Show(install)} does not fill the picture's lower band {bandTop:0}-{bandBottom:0}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        overlay.InstallButton.Click();
        Assert.Single(f.Opened);
    }

    private static HeadlessHost Open(string scene, int level)
    {
        HeadlessHost host = GameTestKit.Host();
        Groundwork.Platform.Engine e = host.Engine;
        GameContent.Register(e.Scenes);
        e.Scenes.LoadSceneNow(FrontScenes.ConsentName);
        host.RunFor(1.5f);
        if (level > 0)
            Preferences.Instance.Level = level;
        if (scene != FrontScenes.ConsentName)
        {
            e.Scenes.LoadSceneNow(scene);
            if (scene != FrontScenes.LoadingName)
                host.Frames(2);
        }
        Assert.Equal(scene, e.Scenes.Active.Name);
        return host;
    }

    private static void Check(GameObject go, float scale, int level, string size, List<string> failures, bool neighbours = true)
    {
        if (go.IsDestroyed)
            return;
        string name = go.Name;
        // Only the playing level's own widgets are on the screen with it.
        if (level > 0 && name.StartsWith("Level", StringComparison.Ordinal) && name.EndsWith("Hud", StringComparison.Ordinal)
            && name != "Level" + level.ToString(CultureInfo.InvariantCulture) + "Hud")
            return;
        RectTransform? rt = go.GetComponent<RectTransform>();
        // A panel that grew in a portrait window is drawn at its own scale.
        if (rt != null && rt.LaidScale > 0f)
            scale = rt.LaidScale;
        if (rt != null)
        {
            Label? label = go.GetComponent<Label>();
            if (label != null && label.Text.Length > 0 && label.Color.A > 0f)
            {
                float px = label.FontSizeFor(new Vector2(rt.ScreenRect.Z, rt.ScreenRect.W) / scale) * scale;
                if (px < LeastTextPixels - 0.01f)
                    failures.Add($"{size}: {Path(go)} \"{Short(label.Text)}\" is drawn {px:0.0} px tall");
                if (label.Wrap && !label.ClipToRect)
                    foreach (string para in label.Text.Split('\n'))
                    {
                        List<string> lines = UiTextMetrics.Wrap(para, rt.ScreenRect.Z, px);
                        if (lines.Count > 1 && !lines[^1].Trim().Contains(' ') && lines[^2].Trim().Contains(' '))
                            failures.Add($"{size}: {Path(go)} leaves \"{lines[^1]}\" alone on its last line");
                    }
            }
            Button? button = go.GetComponent<Button>();
            if (button != null)
                CheckButton(go, button, rt.ScreenRect, scale, size, failures, neighbours);
        }
        foreach (Transform child in go.Transform.Children)
            Check(child.GameObject, scale, level, size, failures, neighbours);
    }

    private static void CheckButton(GameObject go, Button button, Vector4 rect, float scale, string size, List<string> failures, bool neighbours)
    {
        Label? caption = go.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
        Vector4 text = caption != null && caption.Text.Length > 0 ? TextOf(caption, scale) : default;
        bool hinted = !string.IsNullOrEmpty(button.KeyHint) && !button.KeyShownInCaption;
        Vector4 hint = hinted ? UiTextMetrics.KeyHintBox(button.KeyHint!, rect, UiKitHintSize * scale) : default;
        if (hinted && Overlaps(hint, text))
            failures.Add($"{size}: the key hint {button.KeyHint} of {Path(go)} {Show(hint)} covers its caption \"{caption!.Text}\" {Show(text)}");

        // A picture on the button (a padlock, an icon) leaves its number or caption readable.
        var pictures = new List<Graphic>();
        go.GetComponentsInChildren(pictures, true);
        foreach (Graphic g in pictures)
        {
            if (g.GameObject == go || g is Label || g.Color.A <= 0f)
                continue;
            RectTransform? prt = g.GetComponent<RectTransform>();
            if (prt == null || prt.AnchorMin != prt.AnchorMax)
                continue;
            if (Overlaps(prt.ScreenRect, text))
                failures.Add($"{size}: {Path(g.GameObject)} {Show(prt.ScreenRect)} lies over the caption \"{caption!.Text}\" of {Path(go)} {Show(text)}");
        }

        // The hint stays off the neighbours' text and hints: the widgets beside it in the same panel.
        if (!hinted || !neighbours || go.Transform.Parent == null)
            return;
        foreach (Transform sibling in go.Transform.Parent.Children)
        {
            GameObject other = sibling.GameObject;
            // Two buttons in the same place are one shown at a time (a drum's on and off).
            if (other == go || other.GetComponent<RectTransform>() is not RectTransform ort || ort.ScreenRect == rect)
                continue;
            if (other.GetComponent<Label>() is Label l && l.Text.Length > 0 && Overlaps(hint, TextOf(l, scale)))
                failures.Add($"{size}: the key hint {button.KeyHint} of {Path(go)} covers the text \"{Short(l.Text)}\" of {Path(other)}");
            if (other.GetComponent<Button>() is Button ob)
            {
                Label? oc = other.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
                if (oc != null && oc.Text.Length > 0 && Overlaps(hint, TextOf(oc, scale)))
                    failures.Add($"{size}: the key hint {button.KeyHint} of {Path(go)} covers the caption \"{oc.Text}\" of {Path(other)}");
                if (!string.IsNullOrEmpty(ob.KeyHint) && !ob.KeyShownInCaption
                    && Overlaps(hint, UiTextMetrics.KeyHintBox(ob.KeyHint, ort.ScreenRect, UiKitHintSize * scale)))
                    failures.Add($"{size}: the key hints of {Path(go)} and {Path(other)} cover each other");
            }
        }
    }

    private const float UiKitHintSize = 14f;

    private static Vector4 TextOf(Label l, float scale)
    {
        Vector4 r = l.GetComponent<RectTransform>()!.ScreenRect;
        if (l.ClipToRect)
            return r;
        return UiTextMetrics.DrawnBounds(l.Text, r, l.FontSizeFor(new Vector2(r.Z, r.W) / scale) * scale, l.Alignment, l.Wrap);
    }

    private static bool Overlaps(Vector4 a, Vector4 b) =>
        a.Z > 0 && a.W > 0 && b.Z > 0 && b.W > 0
        && a.X + 0.5f < b.X + b.Z && b.X + 0.5f < a.X + a.Z && a.Y + 0.5f < b.Y + b.W && b.Y + 0.5f < a.Y + a.W;

    private static string Short(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private static string Path(GameObject go)
    {
        string p = go.Name;
        for (Transform? t = go.Transform.Parent; t != null && t.Parent != null; t = t.Parent)
            p = t.GameObject.Name + "/" + p;
        return p;
    }

    private static string Show(Vector4 r) => string.Create(CultureInfo.InvariantCulture, $"[{r.X:0},{r.Y:0} {r.Z:0}x{r.W:0}]");
}
