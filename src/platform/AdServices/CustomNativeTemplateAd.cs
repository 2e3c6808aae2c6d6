/*
 * Presents one house creative as named assets for a game to lay out itself. The constructor fills
 * the lookup maps and the name list; the game then reads assets by key, getting null for an
 * unknown one, and reports use through PerformClick and RecordImpression.
 */
namespace Groundwork.Platform.AdServices;

/// <summary>A loaded custom native ad: named image and text assets of one template.</summary>
public sealed class CustomNativeTemplateAd
{
    private readonly Dictionary<string, Texture?> images = new();
    private readonly Dictionary<string, string> texts = new();
    private readonly List<string> assetNames = new();
    private readonly string templateId;
    private readonly string? link;

    internal CustomNativeTemplateAd(string templateId, HouseCreative creative)
    {
        this.templateId = templateId;
        link = creative.Link;
        AddText("Headline", creative.Title);
        AddImage("MainImage", creative.Image);
        // Both image names share the creative's one picture. They are listed even when it is null,
        // so GetTexture2D can return null for an available name.
        AddImage("Image2", creative.Image);
    }

    private void AddText(string name, string value)
    {
        texts[name] = value;
        assetNames.Add(name);
    }

    private void AddImage(string name, Texture? value)
    {
        images[name] = value;
        assetNames.Add(name);
    }

    public List<string> ClickedAssets { get; } = new();
    public int Impressions { get; private set; }

    public Texture? GetTexture2D(string key) => images.TryGetValue(key, out Texture? t) ? t : null;

    public string? GetText(string key) => texts.TryGetValue(key, out string? s) ? s : null;

    public string GetCustomTemplateId() => templateId;

    /// <summary>
    /// Returns a copy, so a caller can edit the list without changing the ad.
    /// </summary>
    public List<string> GetAvailableAssetNames() => new(assetNames);

    public void PerformClick(string assetName)
    {
        ClickedAssets.Add(assetName);
        if (link != null)
            Application.OpenUrl(link);
    }

    public void RecordImpression() => Impressions++;
}
