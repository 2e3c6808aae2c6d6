/*
 * Tests the watcher that decides when a level's load is lost, and the rule that calls a run stuck.
 * The load tests create a host, build a small scene of stones inside a play area, disturb the
 * stones or the area, run game time and read the outcome from the game manager or the watcher.
 * Their tables name each disturbance by a text that the test's switch must repeat exactly, since a
 * text without a case would leave the load untouched. The soft-lock test needs no scene and feeds
 * its rule plain flags.
 */
using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Objectives;

public class LostLoadTests
{
    /// <summary>
    /// What a test needs to reach after building: the manager that records the failure, the
    /// watcher, and the stones to be moved.
    /// </summary>
    private sealed class Scene
    {
        public required ManagerRig Rig;
        public required LostLoads Watch;
        public required List<GameObject> Stones;
    }

    /// <summary>
    /// Call it with a host already running, as the tests do. The stones start at x 0, 1, 2 and so
    /// on, at height 1, well inside an area of 40 by 40 m whose floor is at -8.
    /// </summary>
    private static Scene Build(int stones = 4)
    {
        var rig = new ManagerRig(levels: 1, storedLevel: 1);
        var areaObject = new GameObject("PlayArea");
        PlayArea area = areaObject.AddComponent<PlayArea>();
        area.Min = new Vector2(-20f, -20f);
        area.Max = new Vector2(20f, 20f);
        area.FloorY = -8f;
        var load = new GameObject("StoneHeap");
        var list = new List<GameObject>();
        for (int i = 0; i < stones; i++)
        {
            var s = new GameObject("Stone" + i, load.Transform) { Tag = "Stones" };
            s.Transform.Position = new Vector3(i, 1f, 0f);
            RigidBody rb = s.AddComponent<RigidBody>();
            // Nothing lies under the stones in most tests. With gravity they would drop the 9 m to
            // the floor level in under 1.5 s and count as lost in cases that expect them to stay
            // in play.
            rb.UseGravity = false;
            list.Add(s);
        }
        var watchObject = new GameObject("LostLoads");
        LostLoads watch = watchObject.AddComponent<LostLoads>();
        watch.area = area;
        // The watcher gets the heap, not the single stones, so the parts it counts are the heap's
        // children.
        watch.loads.Add(load);
        rig.Gm.txtGameOverReason = new GameObject("txtReason").AddComponent<Label>();
        return new Scene { Rig = rig, Watch = watch, Stones = list };
    }

    /// <summary>
    /// Moves the first stones only, 0.3 m apart along x: four placed at x 60 end at 60, 60.3, 60.6
    /// and 60.9. Velocity is left as it was.
    /// </summary>
    private static void Place(Scene s, int count, Vector3 at)
    {
        for (int i = 0; i < count; i++)
            s.Stones[i].Transform.Position = at + new Vector3(i * 0.3f, 0f, 0f);
    }

    /// <summary>
    /// The rows at 4 and 6 s bracket the grace given to a load outside the area, while one below
    /// the floor is lost at once. A single part still in play saves the level, and crushed parts,
    /// which are inactive, neither save it nor lose it by themselves.
    /// </summary>
    public static TheoryData<string, float, bool> Cases => new()
    {
        // what happens to the load, game seconds after it, whether the level is lost
        { "all below the world", 0.1f, true },
        { "all outside the area", 4f, false },
        { "all outside the area", 6f, true },
        { "all but one outside the area", 30f, false },
        { "two crushed, the rest below the world", 0.1f, true },
        { "all crushed", 30f, false },
        { "outside, then back before the grace ends", 30f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_fails_once_every_part_of_its_load_is_out_of_play(string what, float seconds, bool lost)
    {
        using HeadlessHost host = GameTestKit.Host();
        Scene s = Build();
        // Lets the watcher run with the load in play before anything happens to it.
        host.Frames(2);
        switch (what)
        {
            case "all below the world": Place(s, 4, new Vector3(0f, -30f, 0f)); break;
            case "all outside the area": Place(s, 4, new Vector3(60f, 1f, 0f)); break;
            case "all but one outside the area": Place(s, 3, new Vector3(60f, 1f, 0f)); break;
            case "two crushed, the rest below the world":
                s.Stones[0].SetActive(false);
                s.Stones[1].SetActive(false);
                s.Stones[2].Transform.Position = new Vector3(0f, -30f, 0f);
                s.Stones[3].Transform.Position = new Vector3(1f, -30f, 0f);
                break;
            case "all crushed": s.Stones.ForEach(x => x.SetActive(false)); break;
            // The stones return before the grace is over, and the 30 s that follow are far longer
            // than it, so a countdown that went on after their return would show as a failure.
            case "outside, then back before the grace ends":
                Place(s, 4, new Vector3(60f, 1f, 0f));
                host.RunFor(4f);
                Place(s, 4, new Vector3(0f, 1f, 0f));
                break;
        }
        host.RunFor(seconds);

        Assert.Equal(lost, s.Rig.Gm.isOver);
        Assert.Equal(lost, s.Rig.Gm.pnGameOver!.ActiveSelf);
        Assert.Equal(lost ? "The stones were lost" : "", s.Rig.Gm.txtGameOverReason!.Text);
        // Exactly one log line: the level must not be failed again on later frames while the load
        // stays lost.
        Assert.Equal(lost ? 1 : 0, host.Engine.Log.CountOf("Level failed: The stones were lost"));
        // Parts below the floor are switched off by the watcher. In the mixed case the test itself
        // has already switched off two of the four.
        if (what.Contains("below the world", StringComparison.Ordinal))
            Assert.All(s.Stones, x => Assert.False(x.ActiveSelf));
    }

    /// <summary>
    /// Here parts are counted one by one: a single stone out of play is put back, though the others
    /// are still in. The same grace applies, so nothing has returned after 4 s.
    /// </summary>
    public static TheoryData<string, float, int> PutBackCases => new()
    {
        // what happens to the load, game seconds after it, how many parts are put back
        { "all below the world", 0.1f, 4 },
        { "all outside the area", 4f, 0 },
        { "all outside the area", 6f, 4 },
        { "one far away and falling", 6f, 1 },
        { "outside, then back before the grace ends", 30f, 0 },
        { "all crushed", 30f, 0 },
    };

    [Theory]
    [MemberData(nameof(PutBackCases))]
    public void A_main_level_puts_the_parts_that_left_play_back_on_the_ground_inside_and_never_fails(string what, float seconds, int returned)
    {
        using HeadlessHost host = GameTestKit.Host();
        Scene s = Build();
        // Switches the watcher from failing the level to returning the parts.
        s.Watch.putBack = true;
        var ground = new GameObject("Ground");
        // The box is 1 m thick and centred at -0.5, so its top is at height 0, which the height
        // check below relies on.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        host.Frames(2);
        switch (what)
        {
            case "all below the world": Place(s, 4, new Vector3(3f, -30f, 2f)); break;
            case "all outside the area": Place(s, 4, new Vector3(60f, 1f, 0f)); break;
            case "one far away and falling":
                // Starts above the floor at -8 but sinks at 3 m/s, so it is both outside the area
                // and on its way below the world. It must be returned once, not once for each
                // reason.
                s.Stones[0].Transform.Position = new Vector3(-300f, -5f, 400f);
                s.Stones[0].GetComponent<RigidBody>()!.Velocity = new Vector3(-20f, -3f, 9f);
                break;
            case "outside, then back before the grace ends":
                Place(s, 4, new Vector3(60f, 1f, 0f));
                host.RunFor(4f);
                Place(s, 4, new Vector3(0f, 1f, 0f));
                break;
            case "all crushed": s.Stones.ForEach(x => x.SetActive(false)); break;
        }
        host.RunFor(seconds);

        Assert.False(s.Rig.Gm.isOver);
        Assert.Equal("", s.Rig.Gm.txtGameOverReason!.Text);
        Assert.Equal(returned, s.Watch.PutBackCount);
        PlayArea area = s.Watch.area!;
        foreach (GameObject stone in s.Stones)
        {
            // Crushed stones must stay switched off; putting parts back must not revive them.
            if (what == "all crushed")
            {
                Assert.False(stone.ActiveSelf);
                continue;
            }
            Assert.True(stone.ActiveSelf);
            Vector3 p = stone.Transform.Position;
            // Position is checked only for stones that should have been returned. After 4 s
            // outside, for example, the stones are still at x 60 and would rightly fail it.
            if (returned > 0 && (what != "one far away and falling" || stone == s.Stones[0]))
            {
                Assert.True(area.Contains(p), $"{stone.Name} back in play: {p}");
                // The stones have no collider and no gravity, so this is the height at which the
                // watcher put them, not where they fell to.
                Assert.InRange(p.Y, 0f, 1.5f);
                // A returned part must lose its old speed, or the falling stone would drift
                // straight out again.
                Assert.True(stone.GetComponent<RigidBody>()!.Velocity.Length() < 0.01f);
            }
        }
    }

    /// <summary>
    /// Pairs of rows with the same text check both sides of the grace; the rows without a move over
    /// the edge show that rest and harmless movement do not fail the level.
    /// </summary>
    public static TheoryData<string, float, bool> SettledCases => new()
    {
        // what takes the resting load out of play, game seconds after it, whether the level is lost
        { "its carrier drives off the area", 6f, true },
        { "its carrier drives off the area", 4f, false },
        { "its carrier sinks below the world", 0.1f, true },
        { "the area shrinks away from it", 6f, true },
        { "the floor rises above it", 0.1f, true },
        { "it is hung below a carrier far away", 6f, true },
        { "a new part outside joins, the rest is crushed", 6f, true },
        { "it is carried about inside, then slowly over the edge", 6f, true },
        { "it is carried about inside, then slowly over the edge", 3f, false },
        { "it is carried about inside, up to the edge", 30f, false },
        { "its carrier is stretched until the load lies below the world", 0.1f, true },
        { "nothing", 30f, false },
    };

    // A load that lay still inside the area for a while is not counted again until something moves; each way of
    // moving it (or the area) must be noticed.
    [Theory]
    [MemberData(nameof(SettledCases))]
    public void A_load_at_rest_is_watched_again_once_it_or_anything_carrying_it_moves(string what, float seconds, bool lost)
    {
        using HeadlessHost host = GameTestKit.Host();
        Scene s = Build();
        // Kinematic parts stay exactly where they are put: the physics never writes them back.
        s.Stones.ForEach(x => x.GetComponent<RigidBody>()!.IsKinematic = true);
        GameObject load = s.Watch.loads[0]!;
        var carrier = new GameObject("Carrier");
        // From here most cases move only an ancestor or the area. The stones' local positions stay
        // the same, so a watcher comparing those alone would miss the change.
        load.Transform.SetParent(carrier.Transform);
        PlayArea area = s.Watch.area!;
        // Gives the load time to count as at rest before it is disturbed.
        host.RunFor(1f);
        switch (what)
        {
            case "its carrier drives off the area": carrier.Transform.Position = new Vector3(80f, 0f, 0f); break;
            case "its carrier sinks below the world": carrier.Transform.Position = new Vector3(0f, -40f, 0f); break;
            // Puts the stones, at x 0 to 3 and z 0, outside without moving any of them.
            case "the area shrinks away from it": area.Min = new Vector2(10f, 10f); break;
            case "the floor rises above it": area.FloorY = 5f; break;
            case "it is hung below a carrier far away":
                var far = new GameObject("Far");
                far.Transform.Position = new Vector3(0f, 1f, 90f);
                // Passing false keeps the local pose, so the stones jump with their new parent to
                // z 90; keeping the world pose would leave them inside.
                load.Transform.SetParent(far.Transform, false);
                break;
            case "a new part outside joins, the rest is crushed":
                // The old parts stop counting and the only active one is new and outside, so the
                // watcher must notice a changed set of parts, not just moved ones.
                s.Stones.ForEach(x => x.SetActive(false));
                var stray = new GameObject("Stray", load.Transform);
                stray.AddComponent<RigidBody>().IsKinematic = true;
                stray.Transform.Position = new Vector3(60f, 1f, 0f);
                break;
            case "it is carried about inside, then slowly over the edge":
            case "it is carried about inside, up to the edge":
                // Circles at a radius of 5 m while turning. The stones reach at most 3 m from the
                // carrier, so they stay within 8 m of the centre and never leave the area.
                for (int f = 0; f < 100; f++)
                {
                    carrier.Transform.Position = new Vector3(MathF.Sin(f * 0.1f) * 5f, 0f, MathF.Cos(f * 0.1f) * 5f);
                    carrier.Transform.Rotation = Rotations.AngleAxis(f * 3f, Vector3.UnitY);
                    host.Frame();
                }
                // The circling ends at a turn of 297 degrees; without this the stones would not
                // lie along x and the edge distances below would not hold.
                carrier.Transform.Rotation = Quaternion.Identity;
                // The stones lie at x 0..3 from the carrier; the area ends at x 20.
                float stop = what.Contains("over", StringComparison.Ordinal) ? 40f : 16.99f;
                // Moves half a metre a frame. Going to 40, the last stone is past the edge at k 41
                // (x 20.5) and the loop ends at k 80, so part of the grace is used up before the
                // row's seconds begin.
                for (int k = 0; ; k++)
                {
                    float x = MathF.Min(stop, k * 0.5f);
                    carrier.Transform.Position = new Vector3(x, 0f, 0f);
                    host.Frame();
                    // The exact comparison is sound because Min returns stop itself once the step
                    // passes it: at k 34, 17 gives way to 16.99, which leaves the outermost stone
                    // at 19.99.
                    if (x == stop)
                        break;
                }
                break;
            case "its carrier is stretched until the load lies below the world":
                // Takes the stones from height 1 to -30 through scale alone, with the carrier's
                // position and rotation unchanged.
                carrier.Transform.LocalScale = new Vector3(1f, -30f, 1f);
                break;
            case "nothing": break;
        }
        host.RunFor(seconds);
        Assert.Equal(lost, s.Rig.Gm.isOver);
    }

    [Fact]
    public void A_completed_level_is_not_failed_by_its_load_falling_away_afterwards()
    {
        using HeadlessHost host = GameTestKit.Host();
        Scene s = Build();
        host.Frames(2);
        // Completion has to come first. The same fall in an unfinished level is lost within 0.1 s,
        // so the second of play below is ample.
        s.Rig.Gm.LevelComplete();
        Place(s, 4, new Vector3(0f, -30f, 0f));
        host.RunFor(1f);
        Assert.False(s.Rig.Gm.isOver);
        Assert.Equal("", s.Rig.Gm.txtGameOverReason!.Text);
    }

    /// <summary>
    /// The test reads these texts by their beginning, middle and end to choose its flags, so a new
    /// or reworded row must keep to the phrases it looks for.
    /// </summary>
    public static TheoryData<string, bool> SoftLockCases => new()
    {
        { "machine out of play for good, nothing ends", true },
        { "load out of play for good, nothing ends", true },
        { "machine out for 4 s now and then, nothing ends", false },
        { "everything in play, nothing ends", false },
        { "load out for good, the level fails", false },
        { "out for good but only 9 minutes played", false },
    };

    [Theory]
    [MemberData(nameof(SoftLockCases))]
    public void The_soft_lock_rule(string run, bool stuck)
    {
        var rule = new SoftLockRule();
        const float dt = 0.1f;
        // The two lengths lie on either side of the playing time the rule waits for: out of play
        // for good is stuck after 11 minutes but not yet after 9.
        float minutes = run.Contains("9 minutes", StringComparison.Ordinal) ? 9f : 11f;
        for (float t = 0f; t < minutes * 60f; t += dt)
        {
            // And binds tighter than or, so each time condition belongs to the run named beside
            // it. The 4 s in every 20 add up to 132 s over 11 minutes, yet never last longer than
            // 4 s at a stretch, and must not count as stuck.
            bool machineOut = run.StartsWith("machine out of play", StringComparison.Ordinal) && t > 30f
                || run.StartsWith("machine out for 4 s", StringComparison.Ordinal) && t % 20f < 4f
                || run.StartsWith("out for good", StringComparison.Ordinal) && t > 10f;
            bool loadOut = run.StartsWith("load out", StringComparison.Ordinal) && t > 30f;
            // The level ends 10 s after the load went out, long before the rule could call it
            // stuck; an ended level must stay not stuck for the rest of the run.
            bool ended = run.EndsWith("the level fails", StringComparison.Ordinal) && t > 40f;
            rule.Observe(dt, machineOut, loadOut, ended);
        }
        Assert.Equal(stuck, rule.Stuck);
    }
}
