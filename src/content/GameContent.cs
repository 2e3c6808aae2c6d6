using Groundwork.Platform;

namespace Groundwork.Content;

/// <summary>The game's scenes in build order. The first one is where a run starts.</summary>
public static class GameContent
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register("Boot", static _ => { });
    }
}
