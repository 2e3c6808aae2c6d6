using System.Reflection;

namespace Groundwork.Content.Scenes;

/// <summary>
/// The level builders of the game: every <see cref="ILevelBuilder"/> of this assembly, the best one per level
/// number, for the levels 1, 2, 3 ... up to the first missing number (a gap ends the list, since levels are
/// played in order and the count is the length of the list).
/// </summary>
public static class LevelBuilders
{
    private static IReadOnlyList<ILevelBuilder>? discovered;

    public static IReadOnlyList<ILevelBuilder> All => discovered ??= Select(Discover());

    public static IEnumerable<ILevelBuilder> Discover()
    {
        foreach (Type t in typeof(LevelBuilders).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.IsInterface || !typeof(ILevelBuilder).IsAssignableFrom(t))
                continue;
            if (t.GetConstructor(Type.EmptyTypes) == null)
                continue;
            yield return (ILevelBuilder)Activator.CreateInstance(t)!;
        }
    }

    /// <summary>Orders builders by level, keeps the highest priority per level and stops at the first gap.</summary>
    public static IReadOnlyList<ILevelBuilder> Select(IEnumerable<ILevelBuilder> builders)
    {
        var best = new Dictionary<int, ILevelBuilder>();
        foreach (ILevelBuilder b in builders)
            if (!best.TryGetValue(b.Level, out ILevelBuilder? other) || b.Priority > other.Priority)
                best[b.Level] = b;
        var list = new List<ILevelBuilder>();
        for (int level = 1; best.TryGetValue(level, out ILevelBuilder? b); level++)
            list.Add(b);
        return list;
    }
}
