/*
 * Checks scripted scenes set off by one contact: a fence that goes up panel by panel, people
 * swapped for others, and conversations that end after a set time. Each test places its objects by
 * hand, raises the contact through Zones and compares active flags. Delayed steps are checked just
 * before and just after they are due, since the host advances in frames. Contacts with other tags
 * are raised as well, to show that they change nothing.
 */
using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Objectives;

public class ScriptedEventTests
{

    /// <summary>
    /// The panels and the finished person start off, while the walker and the vehicle start on.
    /// Each change the zone makes therefore flips a flag that a test can read.
    /// </summary>
    private sealed class FenceSite
    {
        public readonly GameManager Manager = new GameObject("GameManager").AddComponent<GameManager>();
        public readonly GameObject[] Panels = new GameObject[5];
        public readonly GameObject Walker = new("prsn1"), Finished = new("person2"), Vehicle = new("rcc");
        public readonly fence Zone;

        public FenceSite()
        {
            for (int i = 0; i < 5; i++)
            {
                Panels[i] = new GameObject("panel " + i);
                Panels[i].SetActive(false);
            }
            // The walker needs this component because the two contacts treat it differently: the
            // last walker's arrival disables it, the player's leaves it enabled.
            Walker.AddComponent<movetoward>();
            Finished.SetActive(false);
            Zone = new GameObject("fence zone").AddComponent<fence>();
            Zone.fences = Panels;
            Zone.prsn1 = Walker;
            Zone.person2 = Finished;
            Zone.rcc = Vehicle;
        }

        public int PanelsOn() => Panels.Count(p => p.ActiveSelf);
    }

    [Fact]
    public void Last_walker_puts_the_panels_up_over_2_s_and_completes_40_s_later()
    {
        using var host = new HeadlessHost();
        var f = new FenceSite();
        host.Frame();
        BoxCollider last = Zones.Body("last walker", "last");
        Zones.Enter(f.Zone, last);
        // These effects belong to the contact itself and come before any time runs: the walker
        // stops but stays visible, the body that entered is hidden, and the first panel is up.
        Assert.False(f.Walker.GetComponent<movetoward>()!.Enabled);
        Assert.True(f.Walker.ActiveSelf);
        Assert.False(last.GameObject.ActiveSelf);
        Assert.Equal(1, f.PanelsOn());

        // One panel follows every 0.5 s. In the first round one panel is up at 0.46 s and two at
        // 0.5 s; four rounds bring the fifth panel at 2 s.
        for (int panel = 1; panel < 5; panel++)
        {
            host.RunFor(0.46f);
            Assert.Equal(panel, f.PanelsOn());
            host.RunFor(0.04f);
            Assert.Equal(panel + 1, f.PanelsOn());
            Assert.True(f.Panels[panel].ActiveSelf);
        }
        Assert.True(f.Finished.ActiveSelf);
        Assert.False(f.Vehicle.ActiveSelf);

        // The 40 s count from the last panel, not from the contact: 39.94 s is too early, 40.02 s
        // is enough, about 42 s after the walker arrived.
        host.RunFor(39.94f);
        Assert.False(f.Manager.isCompleted);
        host.RunFor(0.08f);
        Assert.True(f.Manager.isCompleted);
    }

    [Fact]
    public void Player_arrival_builds_the_fence_and_swaps_the_people_without_completing()
    {
        using var host = new HeadlessHost();
        var f = new FenceSite();
        host.Frame();
        Zones.Enter(f.Zone, Zones.Body("truck", "Player"));
        Assert.Equal(1, f.PanelsOn());
        host.RunFor(1.96f);
        Assert.Equal(4, f.PanelsOn());
        Assert.True(f.Walker.ActiveSelf);
        host.RunFor(0.06f);
        Assert.Equal(5, f.PanelsOn());
        Assert.False(f.Walker.ActiveSelf);
        Assert.True(f.Finished.ActiveSelf);
        Assert.True(f.Vehicle.ActiveSelf);
        Assert.True(f.Walker.GetComponent<movetoward>()!.Enabled);
        // Waits longer than the 40 s after which the other contact completes the level, so a
        // completion started here would be seen.
        host.RunFor(45f);
        Assert.False(f.Manager.isCompleted);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("labour", false)]
    public void Change_person_swaps_on_the_player_only(string tag, bool swaps)
    {
        using var host = new HeadlessHost();
        var p1 = new GameObject("p1");
        var p2 = new GameObject("p2");
        p2.SetActive(false);
        var fenceObject = new GameObject("fence");
        var zone = new GameObject("zone").AddComponent<changeperson>();
        zone.p1 = p1; zone.p2 = p2; zone.fence = fenceObject;
        Zones.Enter(zone, Zones.Body("other", tag));
        Assert.Equal(!swaps, p1.ActiveSelf);
        Assert.Equal(swaps, p2.ActiveSelf);
        Assert.Equal(!swaps, fenceObject.ActiveSelf);
    }

    [Fact]
    public void Horse_swaps_the_posed_character_for_its_animated_twin_and_ends_the_talk_after_5_s()
    {
        using var host = new HeadlessHost();
        var talking = new GameObject("talking");
        // A position and turn away from the defaults are needed; otherwise the twin would match
        // without anything being copied.
        talking.Transform.Position = new Vector3(1f, 2f, 3f);
        talking.Transform.Rotation = Rotations.FromEuler(0f, 45f, 0f);
        var talking1 = new GameObject("talking1");
        talking1.SetActive(false);
        var talking2 = new GameObject("talking2");
        talking2.SetActive(false);
        var canvas = new GameObject("canvas");
        var zone = new GameObject("zone").AddComponent<animationl1>();
        zone.talking = talking; zone.talking1 = talking1; zone.talking2 = talking2; zone.canvas = canvas;

        Zones.Enter(zone, Zones.Body("dog", "Buld"));
        Assert.True(talking.ActiveSelf);

        Zones.Enter(zone, Zones.Body("horse", "Horse"));
        Assert.Equal(talking.Transform.Position, talking1.Transform.Position);
        Assert.Equal(talking.Transform.Rotation, talking1.Transform.Rotation);
        Assert.False(talking.ActiveSelf);
        Assert.True(talking1.ActiveSelf);
        // The whole log is compared, so it shows two things: the horse's contact writes the
        // position three times, and the dog's contact before it wrote nothing.
        Assert.Equal(new[] { "(1.00, 2.00, 3.00)", "(1.00, 2.00, 3.00)", "(1.00, 2.00, 3.00)" }, host.Engine.Log.Lines.ToArray());
        // The canvas must still be on at 4.96 s and off by 5.02 s, when the third character has
        // appeared.
        host.RunFor(4.96f);
        Assert.True(canvas.ActiveSelf);
        host.RunFor(0.06f);
        Assert.False(canvas.ActiveSelf);
        Assert.True(talking2.ActiveSelf);
    }

    [Fact]
    public void Levelling_machine_shows_the_animated_person_for_6_s()
    {
        using var host = new HeadlessHost();
        var person1 = new GameObject("Person_1");
        person1.Transform.Position = new Vector3(-2f, 0f, 7f);
        var person2 = new GameObject("Person_2");
        person2.SetActive(false);
        var zone = new GameObject("zone").AddComponent<animationl1builder>();
        zone.Person_1 = person1; zone.Person_2 = person2;
        Zones.Enter(zone, Zones.Body("horse", "Horse"));
        Assert.False(person2.ActiveSelf);
        Zones.Enter(zone, Zones.Body("leveller", "Buld"));
        Assert.Equal(person1.Transform.Position, person2.Transform.Position);
        Assert.False(person1.ActiveSelf);
        Assert.True(person2.ActiveSelf);
        host.RunFor(5.96f);
        Assert.True(person2.ActiveSelf);
        host.RunFor(0.06f);
        Assert.False(person2.ActiveSelf);
    }
}
