using Groundwork.Game.Ads;
using Groundwork.Platform;

namespace Groundwork.Game.Promo;

/// <summary>Drives the promotion path from a test scene: splash ad when created, the main-menu moment on demand.</summary>
public class TestPromo : Behaviour
{
    protected override void Awake() => ZentrikSdk.Instance?.ShowSplashAd();

    public void Show() => ZentrikSdk.Instance?.ShowSequence(0);
}
