/*
 * Checks what a roller wheel does to the pieces it touches, according to their tag. Gravel is
 * revealed and counted after a second, cement is pressed flat over a second and then counted, and
 * broken road and stones disappear. The nested Wheel class builds the manager, level, panel, bar
 * and zone, and makes pieces on request. Tests run one frame so the zone can start, raise a
 * contact through Zones, then advance the host past the delay and read the bar and the completion
 * flag.
 */
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Objectives;

public class RoadTests
{
    private sealed class Wheel
    {
        public readonly GameManager Manager = new GameObject("GameManager").AddComponent<GameManager>();
        public readonly GameObject Level = new("level 6");
        public readonly GameObject Panel;
        public readonly Image Bar;
        public readonly Material Cement = new(Color.White, null, "cement");
        public readonly GravelDetectWheel Zone;

        /// <summary>
        /// The starting fill is set before the zone's first frame, and the zone keeps it: a bar set
        /// to 0.5 still reads 0.5 after starting. Tests use this to begin close to full.
        /// </summary>
        public Wheel(float fill)
        {
            // The zone takes the panel and the image separately: ProgressBar is the object it
            // switches on, ProgressChart the image it fills. The panel starts off so that showing
            // it can be observed.
            Panel = new GameObject("progress panel");
            Panel.SetActive(false);
            Bar = new GameObject("bar", Panel.Transform).AddComponent<Image>();
            Bar.FillAmount = fill;
            Zone = new GameObject("roller wheel").AddComponent<GravelDetectWheel>();
            Zone.ProgressBar = Panel;
            Zone.Level = Level;
            Zone.ProgressChart = Bar;
            Zone.cementMaterial = Cement;
        }

        /// <summary>
        /// The renderer starts disabled, because being rolled is what makes gravel visible.
        /// </summary>
        public BoxCollider Gravel()
        {
            BoxCollider c = Zones.Body("gravel", "Gravel", Level.Transform);
            c.GameObject.AddComponent<MeshRenderer>().Enabled = false;
            return c;
        }

        /// <summary>
        /// The wet cement must be the first child, as that is the object expected to be flattened
        /// and hidden, while the cement material goes on the parent's renderer.
        /// </summary>
        public BoxCollider CementPiece()
        {
            BoxCollider c = Zones.Body("cement", "CementMixture", Level.Transform);
            c.GameObject.AddComponent<MeshRenderer>();
            new GameObject("wet cement", c.Transform);
            return c;
        }
    }

    [Fact]
    public void Wheel_shows_the_bar_when_it_starts()
    {
        using var host = new HeadlessHost();
        var w = new Wheel(0f);
        Assert.False(w.Panel.ActiveSelf);
        host.Frame();
        Assert.True(w.Panel.ActiveSelf);
    }

    [Fact]
    public void Rolled_gravel_shows_and_counts_one_second_after_contact()
    {
        using var host = new HeadlessHost();
        var w = new Wheel(0f);
        host.Frame();
        BoxCollider g = w.Gravel();
        Zones.Enter(w.Zone, g);
        // Looks at 0.96 s and again at 1.02 s, so both the reveal and the count must fall at about
        // one second, not at contact.
        host.RunFor(0.96f);
        Assert.False(g.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(0f, w.Bar.FillAmount);
        host.RunFor(0.06f);
        Assert.True(g.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(0.012f, w.Bar.FillAmount, 6);
    }

    [Theory]
    [InlineData(83, false)]
    [InlineData(84, true)]
    public void Eighty_four_gravel_pieces_fill_an_empty_bar(int pieces, bool completes)
    {
        using var host = new HeadlessHost();
        var w = new Wheel(0f);
        host.Frame();
        for (int i = 0; i < pieces; i++)
            Zones.Enter(w.Zone, w.Gravel());
        host.RunFor(0.96f);
        Assert.False(w.Manager.isCompleted);
        host.RunFor(0.06f);
        Assert.Equal(completes, w.Manager.isCompleted);
        Assert.Equal(completes, !w.Level.ActiveSelf);
        // The sum for 84 pieces is above 1, so an exact 1 shows that the fill is clamped.
        Assert.Equal(completes, w.Bar.FillAmount == 1f);
    }

    [Theory]
    [InlineData(0.99f, "Gravel", true, true)]
    [InlineData(0.98f, "Gravel", false, false)]
    [InlineData(0.99f, "CementMixture", true, false)]   // the cement path leaves the level group on
    [InlineData(0.97f, "CementMixture", false, false)]
    [InlineData(1f, "Gravel", true, true)]              // a full bar meets the test again
    public void Increment_that_carries_the_bar_to_full_completes(float fill, string tag, bool completes, bool levelOff)
    {
        using var host = new HeadlessHost();
        var w = new Wheel(fill);
        host.Frame();
        Zones.Enter(w.Zone, tag == "Gravel" ? w.Gravel() : w.CementPiece());
        host.RunFor(1.1f);
        Assert.Equal(completes, w.Manager.isCompleted);
        Assert.Equal(levelOff, !w.Level.ActiveSelf);
    }

    [Fact]
    public void Cement_piece_is_pressed_flat_then_gets_the_cement_look_and_counts()
    {
        using var host = new HeadlessHost();
        var w = new Wheel(0.5f);
        host.Frame();
        BoxCollider c = w.CementPiece();
        Transform wet = c.Transform.GetChild(0);
        Zones.Enter(w.Zone, c);
        host.RunFor(0.5f);
        // Halfway through, the height must be between its start and its end, which rules out a
        // single jump at the end. Only Y shrinks, and the count waits until the pressing is over.
        Assert.InRange(wet.LocalScale.Y, 0.02f, 0.99f);
        Assert.Equal(1f, wet.LocalScale.X);
        Assert.True(wet.GameObject.ActiveSelf);
        Assert.Equal(0.5f, w.Bar.FillAmount);
        host.RunFor(0.52f);
        Assert.Equal(0.01f, wet.LocalScale.Y, 5);
        Assert.False(wet.GameObject.ActiveSelf);
        Assert.Same(w.Cement, c.GameObject.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(0.524f, w.Bar.FillAmount, 6);
        Assert.False(w.Manager.isCompleted);
    }

    [Theory]
    [InlineData("BrokenRoad", false)]
    [InlineData("Stones", false)]
    [InlineData("Player", true)]
    [InlineData("gravel", true)]   // tags are case-sensitive
    public void Broken_road_and_stones_vanish_under_the_wheel(string tag, bool stays)
    {
        using var host = new HeadlessHost();
        var w = new Wheel(0f);
        host.Frame();
        BoxCollider piece = Zones.Body("piece", tag);
        Zones.Enter(w.Zone, piece);
        host.RunFor(1.1f);
        Assert.Equal(stays, piece.GameObject.ActiveSelf);
        Assert.Equal(0f, w.Bar.FillAmount);
    }
}
