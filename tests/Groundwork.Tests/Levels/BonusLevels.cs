using Groundwork.Content.Levels.Bonus;
using Groundwork.Content.Scenes;

namespace Groundwork.Tests.Levels;

/// <summary>The crane bonus levels behind stand-ins for the campaign, so they can be played before and apart from it.</summary>
internal static class BonusLevels
{
    public static ILevelBuilder[] Builders() => new ILevelBuilder[]
    {
        new Level11RoofLift(),
        new Level12TowerCrane(),
        new Level13Shipyard(),
        new Level14PipeYard(),
    };

    public static ILevelBuilder[] List()
    {
        // The campaign as far as it is built, and stand-ins for the rest of it.
        var list = new List<ILevelBuilder>();
        IReadOnlyList<ILevelBuilder> built = LevelBuilders.All;
        for (int i = 1; i <= 10; i++)
            list.Add(i <= built.Count ? built[i - 1] : new PlaceholderDeliveryLevel(i));
        list.AddRange(Builders());
        return list.ToArray();
    }
}
