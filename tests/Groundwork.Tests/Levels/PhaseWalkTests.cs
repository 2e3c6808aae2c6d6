/*
 * Runs levels 1 to 5 on their autopilots and inspects the phase row after each engine step. Watch
 * finds the row, compares its current phase with the last one seen, and on a switch checks the
 * hint and the marker; it also searches the labels for hints of ended phases. Findings are
 * gathered as text instead of asserted at once, so a single run reports all of them. At the end
 * the visited names must match the row's own list, in order.
 */
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>
/// Walks each level's autopilot and watches its phase row: every switch brings a new hint and the new phase's goal
/// on the marker, and no words of an ended phase stay on screen.
/// </summary>
public class PhaseWalkTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void At_every_phase_switch_the_hint_and_the_marker_follow_and_no_ended_hint_stays(int level)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        var problems = new List<string>();
        var visited = new List<string>();
        var labels = new List<Label>();
        LevelPhases? row = null;
        // The value -1 means no phase of the present row has been looked at yet.
        int seen = -1, frame = 0;

        void Watch()
        {
            frame++;
            // Menus and loading scenes have no phase row, so those frames are passed over.
            if (host.Engine.Scenes.Active.Name != GameplayScene.Name)
                return;
            // The row is kept between frames and looked up again once it has been destroyed, for
            // example by a scene change.
            if (row == null || row.IsDestroyed)
            {
                var rows = new List<LevelPhases>();
                Objects.FindAll(rows);
                // With more than one row there is no telling which to follow, so none is taken and
                // the problem is noted.
                row = rows.Count == 1 ? rows[0] : null;
                if (rows.Count > 1)
                    problems.Add("more than one phase row is running");
                if (row == null)
                    return;
                // A new row starts from its first phase, so the index remembered from an earlier
                // row must not count as a switch.
                seen = -1;
            }
            // Without a switch the label search runs on every 15th frame only, which still catches
            // a stale hint that shows up in the middle of a phase.
            if (row.Current == seen && frame % 15 != 0)
                return;
            bool switched = row.Current != seen;
            if (switched)
            {
                // Null for the first phase of a row, which has nothing to be compared with.
                LevelPhase? before = seen >= 0 && seen < row.Phases.Count ? row.Phases[seen] : null;
                // Null once the last phase is over; that state is recorded as "done" and left out
                // of the final comparison.
                LevelPhase? now = row.CurrentPhase;
                visited.Add(now?.Name ?? "done");
                if (before != null && before.Hint != null && row.ShownHint == before.Hint)
                    problems.Add($"{before.Name} -> {now?.Name}: the hint did not change");
                Transform? goal = now?.Goal?.Invoke();
                // A goal that is switched off counts as no goal, so the marker is expected to
                // point at nothing then.
                if (goal != null && !goal.GameObject.ActiveInHierarchy)
                    goal = null;
                if (row.Marker!.Goal != goal)
                    problems.Add($"{now?.Name}: the marker points at {row.Marker.Goal?.GameObject.Name ?? "nothing"}, not at {goal?.GameObject.Name ?? "nothing"}");
                if (row.Marker.Goal != null && !row.Marker.Showing)
                    problems.Add($"{now?.Name}: the marker is hidden");
                // Set after the checks, because they need the previous index to find the phase
                // that ended.
                seen = row.Current;
            }
            // Words of ended phases are nowhere on screen.
            labels.Clear();
            // The list is reused from call to call, so it is cleared before being filled again.
            Objects.FindAll(labels);
            // The second limit matters after the last phase, when the current index is no longer a
            // valid phase.
            for (int i = 0; i < row.Current && i < row.Phases.Count; i++)
            {
                string? old = row.Phases[i].Hint;
                // Phases may share the same words. An old hint equal to the current one is rightly
                // on screen and is skipped.
                if (string.IsNullOrEmpty(old) || old == row.CurrentPhase?.Hint)
                    continue;
                foreach (Label l in labels)
                    if (l.Text == old)
                        problems.Add($"in {row.CurrentPhase?.Name ?? "done"}: the hint of {row.Phases[i].Name} still shows on {l.GameObject.Name}");
            }
        }

        // Watch runs after the step, so it sees hint and marker as they stand at the end of the
        // frame.
        int result = AutoplayRunner.Run(host.Engine, level, dt => { host.Engine.Step(dt); Watch(); });
        Assert.Equal(0, result);
        // Distinct folds together a stale hint that was found again on each search.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
        // Without this, a run in which no row ever appeared would have checked nothing.
        Assert.NotNull(row);
        // Every task of the level came up in its turn.
        Assert.Equal(row!.Phases.Select(p => p.Name), visited.Where(n => n != "done"));
    }
}
