/*
 * Builds the three screens before play in code: privacy consent, splash and loading. Each Build
 * method creates its own camera and canvas, fills the canvas, and returns the component that
 * drives the scene, so callers get a handle to the controller rather than to the objects. The
 * splash picture is painted pixel by pixel instead of being loaded from an asset.
 */
using System.Numerics;
using Groundwork.Content.Ui;
using Groundwork.Game.Ads;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Scenes;

/// <summary>The scenes before play: consent, splash and the loading screen.</summary>
public static class FrontScenes
{
    public const string ConsentName = "Consent";
    public const string SplashName = "Splash";
    public const string LoadingName = "LoadingScene";

    /// <summary>The first scene of the build order: the ad sequencer's home and the privacy consent panel.</summary>
    public static PrivacyPolicyController BuildConsent()
    {
        // Of the three builders here, only this one creates the ad sequencer, so the consent scene
        // has to be built for it to exist.
        AdsContent.BuildSequencer();
        UiCamera();
        GameObject canvas = UiKit.Canvas("ConsentCanvas");
        UiKit.FullScreenImage(canvas.Transform, "Backdrop", new Color(0.1f, 0.12f, 0.15f));
        GameObject panel = UiKit.Grows(UiKit.Panel(canvas.Transform, "PrivacyPolicy", new Vector2(900, 520), "BEFORE YOU PLAY"));
        // Added before the buttons because their click handlers are methods of this instance.
        PrivacyPolicyController consent = panel.AddComponent<PrivacyPolicyController>();
        UiKit.Text(panel.Transform, "Body",
            "We keep your progress on this device. Please read our privacy policy and press Continue to agree to it.",
            new Vector2(0, -40), new Vector2(800, 180), 30f);
        // The rows are packed tightly: this button spans 24 to 100 (centre 62, height 76), the
        // note 101 to 141 and the two answers 142 to 228. Moving or enlarging one means shifting
        // the others.
        UiKit.Button(panel.Transform, "PrivacyButton", "PRIVACY POLICY", new Vector2(0, 62), new Vector2(420, 76), consent.OnClickPrivayButton, UiKit.SecondaryButtonColor,
            keyHint: GameKeys.KeyOf(GameKeys.ConsentPrivacy));
        UiKit.Button(panel.Transform, "QuitButton", "QUIT", new Vector2(-200, 185), new Vector2(300, 86), consent.OnClickQuitButton, UiKit.DangerButtonColor,
            keyHint: GameKeys.KeyOf(GameKeys.ConsentQuit));
        Button cont = UiKit.Button(panel.Transform, "ContinueButton", "CONTINUE", new Vector2(200, 185), new Vector2(300, 86), consent.OnClickContinueButton,
            keyHint: GameKeys.KeyOf(GameKeys.ConsentContinue));
        // Between the policy button and the two answers; a long address is set smaller to stay clear of them.
        consent.linkNote = UiKit.Text(panel.Transform, "PrivacyNote", "", new Vector2(0, 121), new Vector2(860, 40), 17f);
        // The note may shrink from size 17 down to 12, but no further.
        consent.linkNote.MinFontSize = 12f;
        // The second argument is the back button; null leaves Escape without one here, so it
        // stands for neither quitting nor agreeing.
        UiKit.Scope(panel, null, cont);
        return consent;
    }

    /// <summary>
    /// The driving component sits on its own object outside the canvas, unlike the loading
    /// screen's, which is a child of its canvas.
    /// </summary>
    public static SplashScene BuildSplash()
    {
        UiCamera();
        var go = new GameObject("Splash");
        SplashScene splash = go.AddComponent<SplashScene>();
        GameObject canvas = UiKit.Canvas("SplashCanvas");
        var art = new GameObject("TitleArt", canvas.Transform);
        UiKit.Stretch(art.AddComponent<RectTransform>());
        art.AddComponent<RawImage>().Texture = TitleArt();
        Label title = UiKit.Text(canvas.Transform, "Title", "GROUNDWORK", new Vector2(0, -60), new Vector2(1000, 140), 96f);
        title.Bold = true;
        title.Color = UiKit.TitleColor;
        UiKit.Text(canvas.Transform, "Subtitle", "Construction Machine Missions", new Vector2(0, 50), new Vector2(900, 60), 36f);
        return splash;
    }

    /// <summary>
    /// "LoadingScene": a plain loading screen whose component goes on to the gameplay scene at once, so the screen is
    /// seen only while the gameplay scene is being built.
    /// </summary>
    public static LoadingScene BuildLoading()
    {
        UiCamera();
        GameObject canvas = UiKit.Canvas("LoadingCanvas");
        UiKit.FullScreenImage(canvas.Transform, "Backdrop", new Color(0.1f, 0.12f, 0.15f));
        var go = new GameObject("LoadingScene", canvas.Transform);
        UiKit.Stretch(go.AddComponent<RectTransform>());
        LoadingScene loading = go.AddComponent<LoadingScene>();
        Label title = UiKit.Text(go.Transform, "Title", "LOADING", new Vector2(0, 0), new Vector2(800, 100), 64f);
        title.Bold = true;
        title.Color = UiKit.TitleColor;
        return loading;
    }

    internal static void UiCamera()
    {
        var cam = new GameObject("UiCamera");
        // Same colour as the consent and loading backdrops; change them together.
        cam.AddComponent<Camera>().ClearColor = new Color(0.1f, 0.12f, 0.15f);
    }

    /// <summary>A dusk sky over hazard stripes with a crane silhouette.</summary>
    internal static Texture TitleArt()
    {
        const int w = 320, h = 180;
        var t = new Texture(w, h, null, "title-art");
        var top = new Color(0.12f, 0.16f, 0.3f);
        var low = new Color(0.95f, 0.55f, 0.2f);
        var dark = new Color(0.06f, 0.06f, 0.08f);
        var amber = new Color(0.98f, 0.75f, 0.1f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The cast keeps the fraction: row 90 gives 0.5, while integer division would give
                // 0 on every row and a flat sky.
                Color c = Color.Lerp(top, low, y / (float)h);
                bool mast = x >= 236 && x < 244 && y >= 40 && y < 150;
                bool jib = y >= 40 && y < 46 && x >= 150 && x < 290;
                bool cable = x == 170 && y >= 46 && y < 100;
                // Eleven pixels wide, 165 to 175, so it is centred on the cable at 170.
                bool hook = x >= 165 && x < 176 && y >= 100 && y < 108;
                if (mast || jib || cable || hook)
                    c = dark;
                // Tested last so the stripes cover whatever was chosen above. Integer division
                // makes slanted bands 14 pixels wide: at y 150, x 0 gives 10, even, so amber; x 4
                // gives 11, so dark.
                if (y >= 150)
                    c = ((x + y) / 14) % 2 == 0 ? amber : dark;
                t.SetPixel(x, y, c);
            }
        return t;
    }
}
