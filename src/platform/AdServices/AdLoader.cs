/*
 * Turns an ad unit and a template id into loaded native ads. A caller sets up the nested Builder,
 * subscribes to the two events and then calls LoadAd, which queues a request on the shared
 * AdPlatform; the answer comes after the load delay through one event or the other.
 */
namespace Groundwork.Platform.AdServices;

/// <summary>Loads custom native template ads for one ad unit.</summary>
public sealed class AdLoader
{
    private readonly AdPlatform platform;
    private readonly string templateId;

    private AdLoader(string adUnitId, string templateId)
    {
        platform = AdPlatform.Current;
        AdUnitId = adUnitId;
        this.templateId = templateId;
    }

    public string AdUnitId { get; }

    public event EventHandler<CustomNativeEventArgs>? OnCustomNativeTemplateAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        platform.RequestFill(c =>
        {
            // Read when the fill arrives rather than when LoadAd is called, so an override set
            // during the load delay still applies.
            string id = platform.Settings.NativeTemplateIdOverride ?? templateId;
            OnCustomNativeTemplateAdLoaded?.Invoke(this, new CustomNativeEventArgs(new CustomNativeTemplateAd(id, c)));
        }, message => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)));
    }

    public sealed class Builder
    {
        private readonly string adUnitId;
        private string templateId = "";

        public Builder(string adUnitId) => this.adUnitId = adUnitId;

        /// <summary>The template to load; a click handler is optional and not kept.</summary>
        public Builder ForCustomNativeAd(string templateId, Action<CustomNativeTemplateAd, string>? onClick = null)
        {
            this.templateId = templateId;
            return this;
        }

        public AdLoader Build() => new(adUnitId, templateId);
    }
}
