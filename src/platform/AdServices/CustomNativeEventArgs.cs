/*
 * Carries the ad built from one fill to AdLoader's subscribers.
 */
namespace Groundwork.Platform.AdServices;

public sealed class CustomNativeEventArgs : EventArgs
{
    public CustomNativeEventArgs(CustomNativeTemplateAd nativeAd) => NativeAd = nativeAd;
    public CustomNativeTemplateAd NativeAd { get; }
}
