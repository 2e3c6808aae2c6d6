/*
 * Takes one interstitial from loading to closing. LoadAd stores the creative when the fill
 * arrives, which makes IsLoaded true, and Show passes it to the platform's overlay, whose
 * callbacks raise the later events. HasBeenShown is never reset, so a second showing needs a new
 * instance.
 */
namespace Groundwork.Platform.AdServices;

/// <summary>A full-screen ad that is loaded once and shown once.</summary>
public sealed class InterstitialAd
{
    private readonly AdPlatform platform;
    private HouseCreative? creative;

    public InterstitialAd(string adUnitId)
    {
        platform = AdPlatform.Current;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    public bool HasBeenShown { get; private set; }
    public AdOverlay? Overlay { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public void LoadAd(AdRequest request)
    {
        platform.RequestFill(c =>
        {
            // The fill arrives after a delay, during which the ad may have been destroyed; it then
            // raises no event.
            if (IsDestroyed)
                return;
            creative = c;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }, message =>
        {
            if (!IsDestroyed)
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
        });
    }

    public bool IsLoaded() => creative != null && !HasBeenShown && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded())
            return;
        // Set before OnAdOpening is raised, so a handler that calls Show again returns at once.
        HasBeenShown = true;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        // A tap raises OnAdLeavingApplication and then OnAdClosed, because the overlay closes
        // itself after a click.
        Overlay = platform.ShowOverlay(creative!, () => OnAdClosed?.Invoke(this, EventArgs.Empty),
            () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
    }

    public void Destroy() => IsDestroyed = true;
}
