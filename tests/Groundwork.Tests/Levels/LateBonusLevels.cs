/*
 * Builds the level list for the late bonus tests: List takes BonusLevels.List() and sets the
 * builders for 15 to 19 into it, so that each of them lands at index Level - 1.
 */
using Groundwork.Content.Levels.Bonus;
using Groundwork.Content.Scenes;

namespace Groundwork.Tests.Levels;

/// <summary>The last bonus levels behind the crane levels and stand-ins for whatever before them is not built yet.</summary>
internal static class LateBonusLevels
{
    public static ILevelBuilder[] Builders() => new ILevelBuilder[]
    {
        new Level15RockCutter(),
        new Level16RobotSorting(),
        new Level17TrailerHaul(),
        new Level18MixerDelivery(),
        new Level19LiftOff(),
    };

    public static ILevelBuilder[] List()
    {
        var list = new List<ILevelBuilder>(BonusLevels.List());
        // Ascending order matters, because placing a level cuts off whatever stands at or after
        // its index, later levels included.
        foreach (ILevelBuilder b in Builders().OrderBy(b => b.Level))
        {
            // With 16 entries and level 15, the two from index 14 on are removed and 14 stay.
            if (list.Count >= b.Level)
                list.RemoveRange(b.Level - 1, list.Count - b.Level + 1);
            // With 12 entries and level 15, placeholders 13 and 14 are added first.
            while (list.Count < b.Level - 1)
                list.Add(new PlaceholderDeliveryLevel(list.Count + 1));
            list.Add(b);
        }
        return list.ToArray();
    }
}
