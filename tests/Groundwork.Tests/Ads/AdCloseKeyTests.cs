/*
 * Drives the ad sequencer through simulated frames and checks what a back press closes. Sequencer
 * builds an SDK object with one sequence for the chosen network, the tests open an ad or promotion
 * with it, and PressBack plays a full press and release. Open treats the two kinds of overlay
 * alike, because network ads appear in the fixture's Showing while the promotion has its own
 * IsShown. One test covers each kind with each key, the other covers stacking and a press that
 * nothing takes.
 */
using Groundwork.Content;
using Groundwork.Game.Ads;
using Groundwork.Game.Promo;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Ads;

/// <summary>Every full-screen ad and the promotion close with the back keys, and a press closes the topmost only.</summary>
public class AdCloseKeyTests
{
    public enum Kind { AdMobInterstitial, RewardedVideo, UnityAds, AppLovin, Promotion }

    public enum BackKey { Escape, Backspace, GamepadB }

    private sealed class Pad : IGamepadState
    {
        public bool Connected => true;
        public float LeftX => 0f;
        public float LeftY => 0f;
        public float RightX => 0f;
        public float RightY => 0f;
        public float LeftTrigger => 0f;
        public float RightTrigger => 0f;
        public bool South => false;
        public bool West => false;
        public bool North => false;
        public bool East { get; set; }
        public bool LeftShoulder => false;
        public bool RightShoulder => false;
    }

    /// <summary>
    /// Feeds the key down for one frame and up for the next. The release frame matters when presses
    /// follow each other: without it the second would look like the same key still held.
    /// </summary>
    private static void PressBack(AdsFixture f, BackKey key)
    {
        if (key == BackKey.GamepadB)
        {
            var pad = new Pad { East = true };
            f.Engine.FeedGamepad(pad);
            f.Host.Frame();
            pad.East = false;
            f.Engine.FeedGamepad(pad);
        }
        else
        {
            var keys = new KeySet(key == BackKey.Escape ? Key.Escape : Key.Backspace);
            f.Engine.FeedKeys(keys);
            f.Host.Frame();
            keys.Clear();
            f.Engine.FeedKeys(keys);
        }
        f.Host.Frame();
    }

    private static ZentrikSdk Sequencer(AdsFixture f, AdNetwork network)
    {
        string feed = f.ServeFeed("/feed.xml", f.PromoFeed(3, ("1", "https://play.google.com/store/apps/details?id=com.other.one")));
        var go = new GameObject("ZentrikSDK");
        // Kept inactive while it is configured, so that the component starts only at
        // SetActive(true), with its template, feed address and sequences already set. The frames
        // run afterwards give start-up work time to finish before a test asks for an ad.
        go.SetActive(false);
        ZentrikSdk sdk = go.AddComponent<ZentrikSdk>();
        GameObject template = AdsContent.BuildCrossPromoTemplate();
        template.SetActive(false);
        // The true argument includes inactive objects in the search; the template has just been
        // switched off and would otherwise not be found.
        template.GetComponentInChildren<CrossPromo>(true)!.crossPromoXMLUrlWeb = feed;
        sdk.CrossPromo = template;
        sdk.adSequences = new[] { new AdSequence(AdNetwork.EMPTY, false, network) };
        go.SetActive(true);
        f.Settle();
        f.Host.RunFor(1f);
        return sdk;
    }

    private static bool Open(AdsFixture f, ZentrikSdk sdk) => f.Ads.Showing != null || sdk.crossPromo!.IsShown;

    /// <summary>
    /// Pairs every kind with every key, 5 by 3, giving 15 cases. New enum members join in by
    /// themselves.
    /// </summary>
    public static TheoryData<Kind, BackKey> Cases()
    {
        var data = new TheoryData<Kind, BackKey>();
        foreach (Kind k in Enum.GetValues<Kind>())
            foreach (BackKey b in Enum.GetValues<BackKey>())
                data.Add(k, b);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_back_key_closes_each_kind_of_full_screen_ad(Kind kind, BackKey key)
    {
        using var f = new AdsFixture();
        // The last arm stands for Promotion, so a new Kind without its own arm would run as the
        // promotion.
        AdNetwork network = kind switch
        {
            Kind.AdMobInterstitial => AdNetwork.ADMOBINTERSTITIAL,
            Kind.RewardedVideo => AdNetwork.ADMOBREWARDEDVIDEO,
            Kind.UnityAds => AdNetwork.UNITYADS,
            Kind.AppLovin => AdNetwork.APPLOVIN,
            _ => AdNetwork.TAVRININTERSTITIAL,
        };
        ZentrikSdk sdk = Sequencer(f, network);
        // AppLovin preloads on the first request and shows on a later one.
        for (int i = 0; i < 2 && !Open(f, sdk); i++)
        {
            sdk.ShowSequence(0);
            f.Host.RunFor(1f);
        }
        Assert.True(Open(f, sdk), kind + " did not show");
        // Its close button shows the key that closes it.
        CloseOnBack top = UiFocus.TopCloser(f.Engine.Scenes)!;
        // Exactly one button named "Close" must sit under the topmost closer. Its hint has to
        // parse to Escape whichever key the case presses.
        var buttons = new List<Button>();
        top.GameObject.GetComponentsInChildren(buttons);
        Assert.Equal(Key.Escape, KeyTable.ParseKey(Assert.Single(buttons, b => b.GameObject.Name == "Close").KeyHint));
        PressBack(f, key);
        Assert.False(Open(f, sdk), kind + " stayed open");
        // Read after the release frame, so it checks that no press is left over once the ad has
        // gone.
        Assert.False(f.Engine.Back.Pressed);
    }

    [Fact]
    public void One_press_closes_only_the_topmost_and_a_press_with_nothing_open_is_left_for_the_menus()
    {
        using var f = new AdsFixture();
        ZentrikSdk sdk = Sequencer(f, AdNetwork.ADMOBINTERSTITIAL);
        // Opens the ad first and the promotion over it, so both are up at once and the first press
        // has to choose. The promotion must go while the ad stays; the second press then takes the
        // ad.
        sdk.ShowSequence(0);
        sdk.crossPromo!.showLudraAds();
        Assert.NotNull(f.Ads.Showing);
        Assert.True(sdk.crossPromo.IsShown);

        PressBack(f, BackKey.Escape);
        Assert.False(sdk.crossPromo.IsShown);
        Assert.NotNull(f.Ads.Showing);
        PressBack(f, BackKey.Escape);
        Assert.Null(f.Ads.Showing);

        var keys = new KeySet(Key.Escape);
        f.Engine.FeedKeys(keys);
        f.Host.Frame();
        // With nothing open, the press stays visible to other readers. The keys are not cleared
        // before the next frame, so Pressed turning false there shows that it marks only the frame
        // of the press, not a held key.
        Assert.True(f.Engine.Back.Pressed);
        f.Host.Frame();
        Assert.False(f.Engine.Back.Pressed);
    }
}
