/*
 * Checks when OnTriggerAndCollision invokes its On_Trigger event, and what it does to the visiting
 * object and to the black screen. Each test opens a HeadlessHost, builds a zone through the Zone
 * helper, sends Enter, Stay or Exit by hand through Zones, and reads a counter hooked to the
 * event. The number and order of events are therefore exactly what the test sends. The fade test
 * also steps frames and samples the image's alpha after each one.
 */
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Objectives;

public class ConfigurableZoneTests
{
    /// <summary>
    /// The returned Func reads the captured local count, so each call gives the fires up to that
    /// moment, not the value at build time.
    /// </summary>
    private static (OnTriggerAndCollision zone, Func<int> fired) Zone(CaseTrigger on, bool useTag, bool hide, bool fade = false)
    {
        var z = new GameObject("zone").AddComponent<OnTriggerAndCollision>();
        z.onTrigger = on;
        z.useTag = useTag;
        z.hide_otherobect = hide;
        z.usefade = fade;
        int count = 0;
        z.On_Trigger.AddListener(() => count++);
        return (z, () => count);
    }

    /// <summary>
    /// Hiding applies only to the Player tag, even with useTag off: an Untagged visitor with hide
    /// set stays active and fires once. With useTag on the match is case-sensitive, so "player"
    /// fires nothing.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Untagged", 1, true)]
    [InlineData(false, false, "Player", 1, true)]
    [InlineData(false, true, "Player", 2, false)]   // hidden and fired, then fired again for the missing tag test
    [InlineData(false, true, "Untagged", 1, true)]
    [InlineData(true, false, "Player", 1, true)]
    [InlineData(true, false, "Untagged", 0, true)]
    [InlineData(true, false, "player", 0, true)]
    [InlineData(true, true, "Player", 1, false)]
    [InlineData(true, true, "Untagged", 0, true)]
    public void Entering_object(bool useTag, bool hide, string tag, int fires, bool stillActive)
    {
        using var host = new HeadlessHost();
        var (zone, fired) = Zone(CaseTrigger.Enter, useTag, hide);
        BoxCollider other = Zones.Body("visitor", tag);
        Zones.Enter(zone, other);
        Assert.Equal(fires, fired());
        Assert.Equal(stillActive, other.GameObject.ActiveSelf);
        // A zone set to Enter must ignore both of these, so the count taken after Enter has to
        // stand.
        Zones.Stay(zone, other);
        Zones.Exit(zone, other);
        Assert.Equal(fires, fired());
    }

    [Theory]
    [InlineData(CaseTrigger.Stay, false, "Untagged", 1)]
    [InlineData(CaseTrigger.Stay, true, "Untagged", 0)]
    [InlineData(CaseTrigger.Stay, true, "Player", 1)]
    [InlineData(CaseTrigger.Exit, false, "Untagged", 1)]
    [InlineData(CaseTrigger.Exit, true, "Untagged", 0)]
    [InlineData(CaseTrigger.Exit, true, "Player", 1)]
    public void Staying_and_leaving_objects_answer_only_their_own_event(CaseTrigger on, bool useTag, string tag, int fires)
    {
        using var host = new HeadlessHost();
        var (zone, fired) = Zone(on, useTag, hide: true);
        BoxCollider other = Zones.Body("visitor", tag);
        Zones.Enter(zone, other);
        Assert.Equal(0, fired());
        Assert.True(other.GameObject.ActiveSelf);
        if (on == CaseTrigger.Stay)
        {
            // Exit is sent first as the wrong event. With fires at 1 the two Stays must give 2; an
            // Exit that also fired would make it 3.
            Zones.Exit(zone, other);
            Zones.Stay(zone, other);
            Zones.Stay(zone, other);
            Assert.Equal(2 * fires, fired());
        }
        else
        {
            Zones.Stay(zone, other);
            Zones.Exit(zone, other);
            Assert.Equal(fires, fired());
        }
    }

    [Fact]
    public void Fade_fires_when_the_screen_is_black_and_clears_from_1_25_s_to_2_25_s()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        var black = new GameObject("blackscreen");
        Image image = black.AddComponent<Image>();
        image.Color = Color.Black.WithAlpha(0f);
        manager.blackscreen = black;
        var (zone, fired) = Zone(CaseTrigger.Enter, useTag: true, hide: false, fade: true);
        host.Frame();

        Zones.Enter(zone, Zones.Body("bus", "Player"));
        Assert.Equal(0, fired());
        // -1 marks a moment not seen yet, so each is recorded once, and clearing is looked for
        // only after the event has fired.
        float firedAt = -1f, clearingFrom = -1f, clearAt = -1f, alphaWhenFired = -1f;
        for (int frame = 1; frame <= 150; frame++)
        {
            host.Frame();
            float t = frame * 0.02f;
            if (firedAt < 0f && fired() > 0)
            {
                firedAt = t;
                alphaWhenFired = image.Color.A;
            }
            // The drop in alpha shows one frame after clearing began, so a step is taken off:
            // first seen at 1.28 s, it counts as 1.26 s.
            if (firedAt >= 0f && clearingFrom < 0f && image.Color.A < 1f)
                clearingFrom = t - 0.02f;
            if (clearingFrom >= 0f && clearAt < 0f && image.Color.A == 0f)
                clearAt = t;
        }
        // timings within the frame or two that chained tweens take to begin
        Assert.InRange(firedAt, 0.99f, 1.05f);
        Assert.Equal(1f, alphaWhenFired);
        Assert.InRange(clearingFrom, 1.24f, 1.31f);
        Assert.InRange(clearAt, 2.24f, 2.31f);
        Assert.Equal(1, fired());
    }

    [Fact]
    public void Fade_without_a_black_screen_fires_at_once()
    {
        using var host = new HeadlessHost();
        // The manager's blackscreen is left unset, and no frame runs before the check, so the
        // event has to fire inside the Enter call itself.
        new GameObject("GameManager").AddComponent<GameManager>();
        var (zone, fired) = Zone(CaseTrigger.Enter, useTag: true, hide: false, fade: true);
        Zones.Enter(zone, Zones.Body("bus", "Player"));
        Assert.Equal(1, fired());
    }

    [Fact]
    public void Other_tag_is_configurable_and_defaults_to_player()
    {
        using var host = new HeadlessHost();
        var (zone, fired) = Zone(CaseTrigger.Enter, useTag: true, hide: false);
        Assert.Equal("Player", zone.otherTag);
        zone.otherTag = "labour";
        // Once otherTag is changed, "Player" no longer matches, so only the second of these two
        // entries may fire.
        Zones.Enter(zone, Zones.Body("bus", "Player"));
        Zones.Enter(zone, Zones.Body("worker", "labour"));
        Assert.Equal(1, fired());
    }
}
