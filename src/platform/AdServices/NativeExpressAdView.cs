/*
 * Adds no behaviour to AdView; it only forwards the constructor's arguments.
 */
namespace Groundwork.Platform.AdServices;

public sealed class NativeExpressAdView : AdView
{
    public NativeExpressAdView(string adUnitId, AdSize adSize, AdPosition adPosition) : base(adUnitId, adSize, adPosition) { }
}
