namespace Groundwork.Platform.AdServices;

/// <summary>An ad request. Requests carry nothing: no keywords, devices or targeting.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
