/*
 * Checks how piles are flattened and counted and how cement fills a progress bar. Contacts are
 * raised by hand through Zones or the particle callback, and time moves only when the HeadlessHost
 * runs frames. Each test opens the host first, builds its scene, raises contacts, then looks just
 * before and just after the moment a delayed effect is due. Road builds piles that report to one
 * shared counter; CementTask builds gravel pieces whose hidden markers feed one bar. In both, the
 * outcome is read from the GameManager's isCompleted flag.
 */
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Objectives;

public class PileAndCementTests
{
    private static GameManager Manager() => new GameObject("GameManager").AddComponent<GameManager>();

    /// <summary>
    /// The hierarchy matters here: the counter sits on the group, each surface is a child of the
    /// group, and each pile is a child of its surface. A flattened pile is expected to change the
    /// renderer one level above it and the counter two levels above it.
    /// </summary>
    private sealed class Road
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the manager exists by the time it
        /// is handed to the counter. The class name is needed in the call because plain Manager
        /// means this field here.
        /// </summary>
        public readonly GameManager Manager = PileAndCementTests.Manager();
        public readonly GameParent Group;
        public readonly List<(GameObject surface, Behaviour pile)> Segments = new();
        public readonly Material Charcoal = new(Color.Black, null, "charcoal");

        public sealed class GameParent
        {
            public readonly GameObject Object = new("road segments");
            public readonly GravelParent Counter;
            public GameParent() => Counter = Object.AddComponent<GravelParent>();
        }

        /// <summary>
        /// With quick set, the piles carry l8script; otherwise they carry GravelMechanism1. The
        /// goal is independent of the number of piles, so a test can put it out of reach, as with
        /// one pile and a goal of 5.
        /// </summary>
        public Road(int piles, int toWin, bool quick = false, bool replace = false)
        {
            Group = new GameParent();
            Group.Counter.ChildToWin = toWin;
            Group.Counter._gamePlay = Manager;
            for (int i = 0; i < piles; i++)
            {
                var surface = new GameObject("surface " + i, Group.Object.Transform);
                // The road starts invisible, so an enabled renderer later on proves that the pile
                // revealed it.
                surface.AddComponent<MeshRenderer>().Enabled = false;
                var pileObject = new GameObject("pile " + i, surface.Transform);
                Behaviour pile;
                if (quick)
                {
                    var l8 = pileObject.AddComponent<l8script>();
                    l8.isReplaceTexture = replace;
                    l8.charcoalMat = Charcoal;
                    l8.pe = new GameObject("pe");
                    // Both extra objects start inactive; otherwise the level test could not tell
                    // being switched on from having been left on.
                    l8.pe.SetActive(false);
                    l8.mesh = new GameObject("mesh");
                    l8.mesh.SetActive(false);
                    pile = l8;
                }
                else
                {
                    var g = pileObject.AddComponent<GravelMechanism1>();
                    g.isReplaceTexture = replace;
                    g.charcoalMat = Charcoal;
                    pile = g;
                }
                Segments.Add((surface, pile));
            }
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Levelling_contact_flattens_a_pile_reveals_the_road_and_reports_it(bool quick, bool replace)
    {
        using var host = new HeadlessHost();
        var road = new Road(1, 5, quick, replace);
        host.Frame();
        var (surface, pile) = road.Segments[0];
        Zones.Enter(pile, Zones.Body("truck", "Player"));
        host.RunFor(1f);
        Assert.True(pile.GameObject.ActiveSelf);

        Zones.Enter(pile, Zones.Body("leveller", "Buld"));
        // The two runs bracket the flattening time with a margin, as time passes in whole frames.
        // A quick pile must still stand at 0.06 s and be gone by 0.14 s; a slow one must stand at
        // 0.46 s and be gone by 0.54 s. The count must stay 0 until then.
        host.RunFor(quick ? 0.06f : 0.46f);
        Assert.True(pile.GameObject.ActiveSelf);
        Assert.Equal(0, road.Group.Counter.childNo);
        host.RunFor(0.08f);
        Assert.False(pile.GameObject.ActiveSelf);
        Assert.Equal(quick ? 0.01f : 0.03f, pile.Transform.LocalScale.Y, 5);
        if (quick)
            Assert.Equal(-0.07f, pile.Transform.LocalScale.Z, 5);
        MeshRenderer look = surface.GetComponent<MeshRenderer>()!;
        Assert.True(look.Enabled);
        // Compares identity in both directions: with replace off, the surface must not have
        // received the charcoal material.
        Assert.Equal(replace, ReferenceEquals(road.Charcoal, look.Material));
        Assert.Equal(1, road.Group.Counter.childNo);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void Quick_piles_show_their_extras_only_in_level_4(int level, bool shown)
    {
        using var host = new HeadlessHost();
        Preferences.Instance.Level = level;
        var road = new Road(1, 5, quick: true);
        var pile = (l8script)road.Segments[0].pile;
        Zones.Enter(pile, Zones.Body("leveller", "Buld"));
        host.RunFor(0.2f);
        Assert.Equal(shown, pile.pe!.ActiveSelf);
        Assert.Equal(shown, pile.mesh!.ActiveSelf);
    }

    [Fact]
    public void The_pile_count_wins_3_s_after_it_equals_the_goal_and_a_double_report_still_wins_once()
    {
        using var host = new HeadlessHost();
        var road = new Road(3, 3);
        host.Frame();
        // the first pile is touched twice while it is still being squashed: reported twice
        Zones.Enter(road.Segments[0].pile, Zones.Body("leveller", "Buld"));
        host.RunFor(0.1f);
        Zones.Enter(road.Segments[0].pile, Zones.Body("leveller", "Buld"));
        host.RunFor(0.6f);
        Assert.Equal(2, road.Group.Counter.childNo);
        Zones.Enter(road.Segments[1].pile, Zones.Body("leveller", "Buld"));
        host.RunFor(0.52f);
        Assert.Equal(3, road.Group.Counter.childNo);
        Assert.True(road.Group.Counter.isLvlCmplt);
        // The flag is set up to about 0.06 s before this point, so 2.9 s more stays below the 3 s
        // delay and the further 0.12 s passes it.
        host.RunFor(2.9f);
        Assert.False(road.Manager.isCompleted);
        host.RunFor(0.12f);
        Assert.True(road.Manager.isCompleted);
        Zones.Enter(road.Segments[2].pile, Zones.Body("leveller", "Buld"));
        host.RunFor(0.6f);
        // The count is not capped: a pile flattened after the win takes it from 3 to 4.
        Assert.Equal(4, road.Group.Counter.childNo);
    }

    [Fact]
    public void A_count_that_starts_above_the_goal_never_wins()
    {
        using var host = new HeadlessHost();
        var road = new Road(2, 3);
        road.Group.Counter.childNo = 4;
        road.Group.Counter.ChildInc();
        road.Group.Counter.ChildInc();
        host.RunFor(4f);
        Assert.False(road.Group.Counter.isLvlCmplt);
        Assert.False(road.Manager.isCompleted);
    }

    [Theory]
    [InlineData(0f, 41, false)]
    [InlineData(0f, 42, true)]
    [InlineData(0.99f, 1, true)]
    public void Cement_blobs_fill_the_road_bar_and_are_cleared_after_0_3_s(float fill, int blobs, bool completes)
    {
        using var host = new HeadlessHost();
        var manager = Manager();
        var bar = new GameObject("bar").AddComponent<Image>();
        bar.FillAmount = fill;
        var zone = new GameObject("road").AddComponent<PathDetector>();
        zone.ProgressBar = bar;
        host.Frame();
        // The final blob is kept apart so that its removal can be timed from its own contact:
        // still there at 0.26 s, gone by 0.32 s.
        var last = Zones.Body("blob", "CementMixture");
        for (int i = 0; i < blobs - 1; i++)
            Zones.Enter(zone, Zones.Body("blob", "CementMixture"));
        Zones.Enter(zone, last);
        // No time has run since the contacts, so completion must happen inside the contact
        // callback and not wait for the blob to be cleared.
        Assert.Equal(completes, manager.isCompleted);
        host.RunFor(0.26f);
        Assert.True(last.GameObject.ActiveSelf);
        host.RunFor(0.06f);
        Assert.False(last.GameObject.ActiveSelf);

        var other = Zones.Body("gravel", "Gravel");
        Zones.Enter(zone, other);
        host.RunFor(0.5f);
        Assert.True(other.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The pieces hang below the controller, which hangs below the level object. Completion
    /// switches that object off, so tests read it as a second sign of the win.
    /// </summary>
    private sealed class CementTask
    {
        public readonly GameManager Manager = PileAndCementTests.Manager();
        public readonly GameObject Level = new("level 9");
        public readonly Image Bar;
        public readonly CementProgressbarController Controller;
        public readonly CementParticleCollision Stream;
        public readonly List<GameObject> Gravel = new();

        public CementTask(int pieces, float fill)
        {
            Bar = new GameObject("bar").AddComponent<Image>();
            Bar.FillAmount = fill;
            var parent = new GameObject("gravel pieces", Level.Transform);
            Controller = parent.AddComponent<CementProgressbarController>();
            Controller.progressBar = Bar;
            Controller.Level = Level;
            for (int i = 0; i < pieces; i++)
            {
                var piece = new GameObject("gravel " + i, parent.Transform) { Tag = "Gravel" };
                var marker = new GameObject("cement look", piece.Transform);
                // The marker is switched off before its script is added, so nothing is counted
                // until the stream, or a test, switches it on.
                marker.SetActive(false);
                marker.AddComponent<CheckCementDetection>();
                Gravel.Add(piece);
            }
            Stream = new GameObject("cement stream").AddComponent<CementParticleCollision>();
        }
    }

    [Theory]
    [InlineData(66, false)]
    [InlineData(67, true)]
    public void Gravel_hit_by_the_cement_stream_counts_once_per_piece(int pieces, bool completes)
    {
        using var host = new HeadlessHost();
        var t = new CementTask(pieces, 0f);
        host.Frame();
        foreach (GameObject piece in t.Gravel)
        {
            t.Stream.CallParticleCollision(piece);
            t.Stream.CallParticleCollision(piece);
        }
        host.Frame();
        // ActiveSelf is the marker's own flag, so it stays true even in the 67-piece row, where
        // the level above it has been switched off.
        Assert.True(t.Gravel[0].Transform.GetChild(0).GameObject.ActiveSelf);
        // One such line is logged per counted piece, which makes the log a tally that a full bar
        // cannot hide.
        Assert.Equal(pieces, host.Engine.Log.Lines.Count(l => l == "0.015"));
        Assert.Equal(completes, t.Manager.isCompleted);
        Assert.Equal(completes, !t.Level.ActiveSelf);
    }

    [Fact]
    public void A_marker_switched_off_and_on_again_does_not_count_again()
    {
        using var host = new HeadlessHost();
        var t = new CementTask(1, 0.5f);
        host.Frame();
        GameObject marker = t.Gravel[0].Transform.GetChild(0).GameObject;
        marker.SetActive(true);
        host.Frame();
        Assert.Equal(0.515f, t.Bar.FillAmount, 6);
        marker.SetActive(false);
        host.Frame();
        marker.SetActive(true);
        host.Frame();
        Assert.Equal(0.515f, t.Bar.FillAmount, 6);

        // A hit on an object with another tag must leave its child off, even though the child sits
        // where a gravel piece has its marker.
        var stone = new GameObject("stone") { Tag = "Stones" };
        var look = new GameObject("look", stone.Transform);
        look.SetActive(false);
        t.Stream.CallParticleCollision(stone);
        Assert.False(look.ActiveSelf);
    }

    [Fact]
    public void Unload_zone_switches_the_stream_on_over_gravel_and_never_off()
    {
        using var host = new HeadlessHost();
        var stream = new GameObject("stream");
        stream.SetActive(false);
        var zone = new GameObject("unload").AddComponent<CementUnloadDetection>();
        zone.CementParticles = stream;
        var road = new GameObject("flatten").AddComponent<FlattenRoad>();
        var gravel = Zones.Body("gravel", "Gravel");
        var truck = Zones.Body("truck", "CMixture");

        Zones.Stay(zone, truck);
        Zones.Stay(road, truck);
        Assert.False(stream.ActiveSelf);
        Assert.False(road.isEnter);

        Zones.Stay(zone, gravel);
        Zones.Stay(road, gravel);
        Assert.True(stream.ActiveSelf);
        Assert.True(zone.isEnter);
        Assert.True(road.isEnter);

        Zones.Exit(zone, truck);
        Zones.Exit(road, truck);
        Assert.False(zone.isEnter);
        Assert.False(road.isEnter);
        Assert.True(stream.ActiveSelf);

        // Switched off by hand, the stream must come back on the next gravel contact, so the zone
        // does not act only once.
        stream.SetActive(false);
        Zones.Stay(zone, gravel);
        Assert.True(zone.isEnter);
        Assert.True(stream.ActiveSelf);
    }
}
