namespace Groundwork.Platform;

/// <summary>
/// Counts changes to what a search of the loaded scenes can find: objects created, switched on or off, moved in
/// the tree or between scenes, reordered or destroyed; components added or destroyed; another scene made active.
/// A search made when the count stood where it stands now would find the same things in the same order, so code
/// that searches every frame or every second can keep what it found instead of walking the scenes again. Names,
/// poses and enabled flags are not counted.
/// </summary>
public static class SceneStructure
{
    public static long Changes { get; private set; }

    internal static void Changed() => Changes++;
}
