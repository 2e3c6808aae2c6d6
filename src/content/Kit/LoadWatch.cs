using Groundwork.Content.Scenes;
using Groundwork.Game.Objectives;
using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>Ends level <c>c</c> when its loads have all fallen out of play (see <see cref="LostLoads"/>).</summary>
public static class LoadWatch
{
    public static LostLoads Build(LevelContext c, PlayArea area, string reason, params GameObject[] loads)
    {
        var go = new GameObject("LostLoads", c.Root);
        LostLoads watch = go.AddComponent<LostLoads>();
        watch.area = area;
        watch.reason = reason;
        watch.loads.AddRange(loads);
        return watch;
    }
}
