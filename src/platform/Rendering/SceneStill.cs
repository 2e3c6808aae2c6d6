namespace Groundwork.Platform;

public sealed partial class AppServices
{
    private Scene? stillFor;

    /// <summary>
    /// While this is the active scene, the window draws a picture of the world taken the moment this was set, under
    /// the scene's canvases, instead of drawing the world again: an end panel stands over the last frame of play even
    /// after the level it ends has been switched off later in the same step. Another scene becoming active lets it go.
    /// </summary>
    public Scene? StillFor
    {
        get => stillFor;
        set
        {
            stillFor = value;
            // PERF: the picture is taken here, once, rather than drawing every frame through a texture in case one
            // is wanted.
            if (value != null)
                TakeStill?.Invoke();
        }
    }

    /// <summary>Set by a host that draws: takes the picture <see cref="StillFor"/> shows, from the world as it stands now.</summary>
    public Action? TakeStill { get; set; }
}
