/*
 * Loads and shows rewarded videos, holding at most one creative at a time. LoadAd requests a fill
 * and reports it through OnAdLoaded or OnAdFailedToLoad; Show then uses the creative up, and the
 * overlay's callbacks raise the later events. The object is created on first use of Instance and
 * kept by the current platform, so handlers stay attached across loads.
 */
namespace Groundwork.Platform.AdServices;

/// <summary>The one rewarded-video object of the run; everybody who asks gets the same.</summary>
public sealed class RewardBasedVideoAd
{
    private readonly AdPlatform platform;
    private HouseCreative? creative;
    private bool loading;

    private RewardBasedVideoAd(AdPlatform platform) => this.platform = platform;

    public static RewardBasedVideoAd Instance
    {
        get
        {
            AdPlatform p = AdPlatform.Current;
            return p.Rewarded ??= new RewardBasedVideoAd(p);
        }
    }

    /// <summary>Reward granted for a watched video.</summary>
    public Reward Reward { get; set; } = new("coins", 10);

    public string? AdUnitId { get; private set; }
    public int LoadCount { get; private set; }
    public AdOverlay? Overlay { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        AdUnitId = adUnitId;
        LoadCount++;
        // The unit id and count are already updated, but no request is made and no event is
        // raised.
        if (loading || creative != null)
            return;
        loading = true;
        platform.RequestFill(c =>
        {
            // State is settled before the event, so a handler can call Show at once.
            loading = false;
            creative = c;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }, message =>
        {
            loading = false;
            OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
        });
    }

    public bool IsLoaded() => creative != null;

    public void Show()
    {
        if (creative == null)
            return;
        HouseCreative c = creative;
        // Cleared before the events, so a handler that calls LoadAd starts the next request
        // instead of being turned away.
        creative = null;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdStarted?.Invoke(this, EventArgs.Empty);
        Overlay = platform.ShowOverlay(c, () =>
        {
            // The reward comes before the close event, and is read now, not when Show was called.
            OnAdRewarded?.Invoke(this, Reward);
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        }, () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
    }
}
