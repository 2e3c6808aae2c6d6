namespace Groundwork.Platform;

public sealed partial class AppServices
{
    /// <summary>
    /// While this is the active scene, the window draws the last picture of the world it drew before this was set,
    /// under the scene's canvases, instead of drawing the world again: an end panel stands over the last frame of
    /// play even after the level it ends has been switched off. Another scene becoming active lets it go.
    /// </summary>
    public Scene? StillFor { get; set; }
}
