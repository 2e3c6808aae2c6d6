namespace Groundwork.Platform.AdServices;

/// <summary>A picture with a title (and optionally a link) that the ad services show when they fill a request.</summary>
public sealed class HouseCreative
{
    public HouseCreative(string title, Texture? image = null, string? link = null)
    {
        Title = title;
        Image = image;
        Link = link;
    }

    public string Title { get; }
    public Texture? Image { get; }
    public string? Link { get; }
}
