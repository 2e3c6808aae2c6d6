namespace Groundwork.Game.Ads;

/// <summary>Where an ad moment's ad comes from; the value's name is what the log prints.</summary>
public enum AdNetwork
{
    EMPTY = 0,
    ADMOBINTERSTITIAL = 1,
    TAVRININTERSTITIAL = 2,
    ADMOBREWARDEDVIDEO = 3,
    APPLOVIN = 4,
    UNITYADS = 5,
}

public enum BannerSize
{
    Banner = 0,
    MediumRectangle = 1,
    IABBanner = 2,
    Leaderboard = 3,
    SmartBanner = 4,
}

public enum AndroidStore
{
    Google = 0,
    Amazon = 1,
}

/// <summary>One ad moment: its rotation, the network to fall back on, and whether its first request is skipped.</summary>
[Serializable]
public class AdSequence
{
    private int count;
    public AdNetwork[] adSequence = Array.Empty<AdNetwork>();

    [SettingsLabel("Ad Network to use in case admob and Unity ads cannot be shown.")]
    public AdNetwork failOver;

    public bool skipFirst = true;
    private bool isFirst = true;

    public AdSequence() { }

    public AdSequence(AdNetwork failOver, bool skipFirst, params AdNetwork[] rotation)
    {
        adSequence = rotation;
        this.failOver = failOver;
        this.skipFirst = skipFirst;
    }

    /// <summary>Index into the rotation of the network to use next.</summary>
    public int Count
    {
        get => count;
        set => count = value;
    }

    /// <summary>True once: reading it clears it.</summary>
    public bool IsFirst
    {
        get
        {
            bool first = isFirst;
            isFirst = false;
            return first;
        }
    }
}
