namespace Groundwork.Platform.AdServices;

/// <summary>How the ad services behave; tests and the content set these.</summary>
public sealed class AdPlatformSettings
{
    private float fillRate = 1f;

    /// <summary>Share of load requests that get an ad, 0..1, decided by a running count (never at random).</summary>
    public float FillRate { get => fillRate; set => fillRate = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    /// <summary>Game seconds between a load request and its loaded or failed event.</summary>
    public float LoadDelay { get; set; } = 1f;

    public bool UnityAdsSupported { get; set; } = true;

    /// <summary>Game seconds a splash ad stays up unless the player closes it earlier.</summary>
    public float SplashSeconds { get; set; } = 3f;

    /// <summary>The template id that filled custom native ads report; null reports the requested one.</summary>
    public string? NativeTemplateIdOverride { get; set; }

    /// <summary>Where analytics lines go; null keeps them in memory only.</summary>
    public string? AnalyticsFile { get; set; }

    /// <summary>Sorting order of full-screen ads: above every game canvas.</summary>
    public int OverlaySortingOrder { get; set; } = 30000;
}
