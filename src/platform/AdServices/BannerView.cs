/*
 * Relies on AdView for loading, layout and clicks.
 */
namespace Groundwork.Platform.AdServices;

public sealed class BannerView : AdView
{
    public BannerView(string adUnitId, AdSize adSize, AdPosition adPosition) : base(adUnitId, adSize, adPosition) { }
}
