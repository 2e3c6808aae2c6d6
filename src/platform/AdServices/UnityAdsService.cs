/*
 * Keeps video placements loaded and shows them. Initialize requests the "video" placement, the
 * fill moves it from loading to ready, and Show takes it out and reloads it from the overlay's
 * callback. A placement is therefore never in both collections.
 */
namespace Groundwork.Platform.AdServices;

/// <summary>Video placements of the second network. A placement becomes ready once its ad has loaded.</summary>
public sealed class UnityAdsService
{
    private readonly AdPlatform platform;
    private readonly Dictionary<string, HouseCreative> ready = new();
    private readonly HashSet<string> loading = new();

    internal UnityAdsService(AdPlatform platform) => this.platform = platform;

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public int InitializeCount { get; private set; }
    public List<string> Shown { get; } = new();

    public void Initialize(string gameId, bool testMode)
    {
        InitializeCount++;
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
        Load("video");
    }

    private void Load(string placement)
    {
        // The Add is last so that a name is marked only when a request follows.
        if (!IsInitialized || ready.ContainsKey(placement) || !loading.Add(placement))
            return;
        platform.RequestFill(c =>
        {
            loading.Remove(placement);
            ready[placement] = c;
        }, _ => loading.Remove(placement));
    }

    public bool IsReady(string placement) => ready.ContainsKey(placement);

    public void Show(string placement)
    {
        // A placement that is not ready is ignored: no overlay, no entry in Shown.
        if (!ready.Remove(placement, out HouseCreative? c))
            return;
        Shown.Add(placement);
        platform.ShowOverlay(c, () => Load(placement), null);
    }
}
