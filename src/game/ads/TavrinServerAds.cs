using System.Collections;
using System.Globalization;
using Groundwork.Game.Promo;
using Groundwork.Platform;

namespace Groundwork.Game.Ads;

/// <summary>
/// Lets the studio switch advertising off per game from a server: reads the server-ads feed once when it starts
/// and clears <see cref="adsEnabling"/> when the running app's entry says exactly "false".
/// </summary>
public class TavrinServerAds : Behaviour
{
    public const string ErrorPrefix = "Ludra icon ERROR: ";

    // The registered copy of each engine's run.
    private static readonly EngineLocal<TavrinServerAds?> registered = new();

    private static TavrinServerAds? _instance { get => registered.Value; set => registered.Value = value; }
    private static readonly PickCounter pickGame = new();

    public bool adsEnabling = true;
    public string? adsValue;
    public string crossPromoXMLUrlIOS = GamesFeed.ServerAdsFeed;
    public string crossPromoXMLUrlWeb = GamesFeed.ServerAdsFeed;
    public string crossPromoXMLUrlAndroid = GamesFeed.ServerAdsFeed;
    /// <summary>
    /// Upper limit for the counter in ProcessGames; the value here applies until ProcessGamesCount
    /// replaces it.
    /// </summary>
    public int countAds = 3;

    public static double PickGame => pickGame.Value;

    public static TavrinServerAds? Instance
    {
        get
        {
            if (_instance != null && _instance.IsDestroyed)
                _instance = null;
            if (_instance == null)
            {
                TavrinServerAds? found = Objects.FindFirst<TavrinServerAds>();
                if (found != null)
                {
                    Register(found);
                    Objects.DontDestroyOnLoad(found.GameObject);
                }
            }
            return _instance;
        }
    }

    private static void Register(TavrinServerAds ads)
    {
        _instance = ads;
    }

    protected override void Awake()
    {
        adsEnabling = true;
        TavrinServerAds? registeredCopy = _instance;
        if (registeredCopy != null && !registeredCopy.IsDestroyed && registeredCopy != this)
        {
            Objects.Destroy(GameObject);
            return;
        }
        Register(this);
        Objects.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // A second copy is only waiting for its destruction at the end of the frame.
        if (_instance != this)
            return;
        StartCoroutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        yield return GamesFeed.Load(GamesFeed.ChooseAddress(crossPromoXMLUrlIOS, crossPromoXMLUrlWeb, crossPromoXMLUrlAndroid), ErrorPrefix, ProcessGamesCount, ProcessGames);
    }

    public void ProcessGamesCount(List<XmlFeedElement> counts) => countAds = GamesFeed.CountFrom(counts, countAds);

    /// <summary>Walks the entries up to the rotation size looking for this app's own; the counter never wraps.</summary>
    public void ProcessGames(List<XmlFeedElement> games)
    {
        foreach (XmlFeedElement game in games)
        {
            // With countAds 3 and the counter at 0, the first three entries are compared with 1, 2
            // and 3, and a fourth with 3 again. An entry whose id differs is skipped without
            // touching adsEnabling.
            if (pickGame.Value < countAds)
                pickGame.Value += 1;
            Log.Write("id : " + pickGame.Value.ToString(CultureInfo.InvariantCulture));
            if (GamesFeed.ParseId(game.Attribute("id"), "game") != pickGame.Value)
                continue;
            string bundleId = GamesFeed.Child(game, "bundleId");
            // The entry's text has to contain the app's identifier, not equal it, so an entry
            // listing several identifiers matches too.
            if (bundleId.Contains(Application.Identifier, StringComparison.Ordinal))
            {
                Log.Write("Bundle Identifier matched");
                adsValue = GamesFeed.Child(game, "adsEnabled");
                // Case matters: "False" leaves ads on. The return keeps later entries from
                // resetting the result.
                adsEnabling = adsValue != "false";
                return;
            }
            Log.Write("finding next game id");
            Log.Write("game not found so enablind default ads true");
            adsEnabling = true;
        }
    }
}
