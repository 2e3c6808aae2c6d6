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
    /// <summary>The count of the current engine; each engine counts its own scenes.</summary>
    public static long Changes => Engine.Current.StructureChanges;

    /// <summary>The count of <paramref name="engine"/>: for per-frame code that holds its engine.</summary>
    public static long ChangesOf(Engine engine) => engine.StructureChanges;

    internal static void Changed(Engine engine) => engine.StructureChanges++;
}
