using Groundwork.Content.Scenes;
using Groundwork.Game.Objectives;
using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>
/// Watches level <c>c</c>'s loads (see <see cref="LostLoads"/>). On the ten main levels only the clock and the fuel
/// gauge end a level, so a part that leaves play is put back in it; on a bonus level the level fails, with the
/// reason given on the panel, once all of them are gone.
/// </summary>
public static class LoadWatch
{
    public const int LastMainLevel = 10;

    public static LostLoads Build(LevelContext c, PlayArea area, string reason, params GameObject[] loads)
    {
        var go = new GameObject("LostLoads", c.Root);
        LostLoads watch = go.AddComponent<LostLoads>();
        watch.area = area;
        watch.reason = reason;
        watch.putBack = c.Level <= LastMainLevel;
        watch.loads.AddRange(loads);
        return watch;
    }
}
