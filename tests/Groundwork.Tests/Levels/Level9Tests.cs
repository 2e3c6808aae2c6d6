/*
 * Tests the drilling rig level, from its build to a full scripted win. LateLevels fills the level
 * list around the level under test, since the game finds a level by its place in that list. One
 * test lets the autoplay runner win the level. The others, through Start, take the rig over after
 * the briefing to check buttons, drilling time and travel pose, and a lint run looks for unset
 * references.
 */
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Levels;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>The level list up to a given level with stand-ins for the levels not under test.</summary>
internal static class LateLevels
{
    /// <summary>
    /// Puts each given level at index Level - 1 and a PlaceholderDeliveryLevel in the gaps. Passing
    /// the level 9 rig alone gives nine entries: placeholders for 1 to 8 and the rig at index 8. If
    /// two share a number the first wins, and an empty argument list throws in Max.
    /// </summary>
    public static ILevelBuilder[] UpTo(params ILevelBuilder[] real)
    {
        int last = real.Max(r => r.Level);
        var list = new ILevelBuilder[last];
        for (int i = 0; i < last; i++)
            list[i] = real.FirstOrDefault(r => r.Level == i + 1) ?? new PlaceholderDeliveryLevel(i + 1);
        return list;
    }

    /// <summary>As <see cref="UpTo"/>, but with the game's own levels wherever it has them.</summary>
    public static ILevelBuilder[] WithGameLevels(params ILevelBuilder[] real)
    {
        // Starts from the filled list and then replaces the placeholders. A slot is left alone if
        // the caller supplied that level or if the game's list is too short to reach it.
        ILevelBuilder[] list = UpTo(real);
        // Read by index, so this relies on All being in level order without gaps.
        IReadOnlyList<ILevelBuilder> game = LevelBuilders.All;
        for (int i = 0; i < list.Length; i++)
            if (i < game.Count && !real.Any(r => r.Level == i + 1))
                list[i] = game[i];
        return list;
    }
}

/// <summary>
/// The rig is vehicle[8], as the vehicle array counts from 0.
/// </summary>
public class Level9Tests
{
    [Fact]
    public void The_script_drills_the_four_spots_with_the_real_physics_and_wins()
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        ILevelBuilder[] levels = LateLevels.UpTo(new Level9DrillingRig());
        GameContent.Register(host.Engine.Scenes, levels);
        Preferences.Instance.LevelUnlock = 9;

        int code = AutoplayRunner.Run(host.Engine, 9, dt => host.Engine.Step(dt), levels);

        // The last report line goes into the failure message together with the final 15 log lines,
        // because the exit code alone does not tell where the script got stuck.
        string report = host.Engine.Log.Lines.LastOrDefault(l => l.StartsWith("Autoplay level", StringComparison.Ordinal)) ?? "(no report)";
        Assert.True(code == 0, report + "\n" + string.Join("\n", host.Engine.Log.Lines.TakeLast(15)));
        // An exact count, so a spot that reported twice would fail the test just as a missed one
        // would.
        Assert.Equal(4, host.Engine.Log.Lines.Count(l => l.StartsWith("Drill spot done: ", StringComparison.Ordinal)));
        Assert.Contains("Level Complete", host.Engine.Log.Lines);
    }

    /// <summary>
    /// Brings up the game on level 9 and closes the briefing so the rig can be used. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Start(out GameManager gm)
    {
        HeadlessHost host = GameTestKit.Host();
        ILevelBuilder[] levels = LateLevels.UpTo(new Level9DrillingRig());
        GameContent.Register(host.Engine.Scenes, levels);
        // Stored before the scene loads, since that is when the level is picked.
        // GameManager.instance is read after three frames, once it has come up.
        Preferences.Instance.Level = 9;
        host.Engine.Scenes.LoadScene(GameplayScene.Name);
        host.Frames(3);
        gm = GameManager.instance!;
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        return host;
    }

    [Fact]
    public void The_rig_is_handed_to_the_player_with_its_drilling_buttons_bound_to_the_driller_axes()
    {
        using HeadlessHost host = Start(out GameManager gm);
        GameObject rig = gm.vehicle[8]!;
        Assert.True(rig.ActiveInHierarchy);
        Assert.True(rig.GetComponent<VehicleController>()!.PlayerControl);
        Assert.True(gm.controls!.ActiveSelf);
        Assert.Same(rig.Transform, gm.cam!.Target);
        Driller d = rig.GetComponent<Driller>()!;
        var holds = new List<Groundwork.Content.Ui.AxisHoldButton>();
        gm.pnGamePlay!.GetComponentsInChildren(holds);
        // Each visible button becomes its axis name plus a sign, so a button with a positive value
        // on arm_ver ends in a plus and any other ends in a minus. Hidden buttons are left out.
        string[] bound = holds.Where(h => h.IsActiveAndEnabled).Select(h => h.axis + (h.value > 0 ? "+" : "-")).ToArray();
        // Both directions are required; with one missing, the player could move a joint and never
        // bring it back.
        foreach (string axis in new[] { d.arm_ver, d.drill_hor })
        {
            Assert.Contains(axis + "+", bound);
            Assert.Contains(axis + "-", bound);
        }
        // Every shown button has its own key.
        var keys = holds.Where(h => h.IsActiveAndEnabled).Select(h => h.GetComponent<Button>()!.KeyHint).ToList();
        Assert.All(keys, k => Assert.False(string.IsNullOrEmpty(k)));
        // Equal counts before and after Distinct mean that no two visible buttons share a key.
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Fact]
    public void A_spot_is_drilled_after_three_seconds_without_a_break_and_taking_the_bit_out_starts_again()
    {
        using HeadlessHost host = Start(out GameManager gm);
        GameObject rig = gm.vehicle[8]!;
        Driller d = rig.GetComponent<Driller>()!;
        Level9DrillSite site = Objects.FindFirst<Level9DrillSite>()!;
        Level9DrillSpot spot = site.spots[0]!;
        Vector3 tip = Level9DrillingRig.TipAtDrill(d);
        // Sets the rig back by the tip's horizontal offset so the bit comes down on the spot. With
        // the spot at X 10, Z 30 and a tip offset of 1 and 4, the rig stands at X 9, Z 26. It
        // starts 0.05 up and settles during the next second.
        rig.Transform.Position = spot.Transform.Position - new Vector3(tip.X, 0f, tip.Z) + new Vector3(0f, 0.05f, 0f);
        host.RunFor(1f);
        ControlAxes axes = host.Engine.Axes;
        float Boom() => JointControl.WrappedAngle(d.arm!.Transform, Axis.X);

        // The negative direction raises the boom angle towards DrillBoom, which brings the bit
        // down into the spot.
        axes.Set(d.arm_ver, -1f);
        host.RunUntil(() => Boom() >= Level9DrillingRig.DrillBoom, 10f);
        axes.Set(d.arm_ver, 0f);
        Assert.True(spot.BitInside);
        // Two of the three seconds needed: time is being held, but the spot must not be done.
        host.RunFor(2f);
        Assert.False(spot.Drilled);
        Assert.True(spot.Held > 1.8f);

        axes.Set(d.arm_ver, 1f);
        host.RunUntil(() => !spot.BitInside, 5f);
        axes.Set(d.arm_ver, 0f);
        // Leaving the spot clears the held time completely; it is not paused.
        Assert.Equal(0f, spot.Held);
        axes.Set(d.arm_ver, -1f);
        host.RunUntil(() => spot.BitInside, 5f);
        axes.Set(d.arm_ver, 0f);
        // If the first two seconds had been kept, the total would now be about 4.5 and the spot
        // already drilled.
        host.RunFor(2.5f);
        Assert.False(spot.Drilled);
        // Brings the unbroken time to about 3.1 seconds, just past the limit.
        host.RunFor(0.6f);
        Assert.True(spot.Drilled);
        Assert.Equal(1, site.DrilledCount);
        Assert.True(spot.Transform.Find("Drilled")!.GameObject.ActiveSelf);
        Assert.False(spot.Transform.Find("Waiting")!.GameObject.ActiveSelf);
        // Three spots are still waiting, so the level must go on.
        Assert.False(gm.isCompleted);
        Assert.Contains(host.Engine.Log.Lines, l => l == "Drill spot done: DrillSpot1");
    }

    [Fact]
    public void The_travel_pose_carries_the_bit_clear_over_the_spots()
    {
        using HeadlessHost host = Start(out GameManager gm);
        Driller d = gm.vehicle[8]!.GetComponent<Driller>()!;
        Transform tip = d.drill!.Transform.Find("Feed/Bit/BitTip")!;
        Assert.Equal(Level9DrillingRig.TravelBoom, JointControl.WrappedAngle(d.arm!.Transform, Axis.X), 2);
        // Takes 0.15 off the tip's height as clearance before comparing it with the top of the
        // spot zone, so a rig in its travel pose can pass over a spot without starting it.
        Assert.True(tip.Position.Y - 0.15f > Level9DrillingRig.SpotZone.Y, $"bit tip at {tip.Position.Y}");
    }

    [Fact]
    public void The_level_builds_with_every_reference_set()
    {
        // Uses the game's own levels for the other slots, so the lint covers real content instead
        // of placeholders.
        List<string> problems = ContentLintTests.Lint(GameplayScene.Name, LateLevels.WithGameLevels(new Level9DrillingRig()));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
