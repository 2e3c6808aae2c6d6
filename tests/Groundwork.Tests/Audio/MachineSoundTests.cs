/*
 * Checks which clips start and stop for machine, UI, level-clock and menu events by reading a log
 * of audio events instead of listening to output. A test swaps a RecordingAudioBackend into a
 * HeadlessHost, builds its objects, steps frames by hand and then searches the recorded events by
 * clip, kind or voice. The recorder goes in before the objects are built, and frames run between a
 * state change and the check on its sound. The engine mix table is the exception: it calls
 * EngineSound.Mix directly and needs no host.
 */
using System.Numerics;
using Groundwork.Content.Ui;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Audio;

/// <summary>Which voice sounds for which event: engines, hydraulics, impacts, buttons and panels.</summary>
public class MachineSoundTests
{
    /// <summary>
    /// The caller owns the host and has to dispose it. A deconstructed tuple cannot carry a using
    /// itself, hence the separate "using var _ = host" in the tests.
    /// </summary>
    private static (HeadlessHost Host, RecordingAudioBackend Out) Rig()
    {
        var host = new HeadlessHost();
        var rec = new RecordingAudioBackend();
        host.Engine.Audio.UseBackend(rec);
        return (host, rec);
    }

    /// <summary>
    /// Searches the whole log, so once a clip has started this stays true until the log is cleared.
    /// A "not yet" check therefore has to come before the action that starts the clip.
    /// </summary>
    private static bool Started(RecordingAudioBackend rec, string clip) => rec.Events.Any(e => e.Kind == AudioEventKind.Start && e.Clip == clip);

    // Each pair: the second state must sound at least as high (pitch) and as loud (volume) as the first, and
    // strictly more in the named respect.
    public static TheoryData<float, float, float, float, string> EngineOrder => new()
    {
        { 0f, 0f, 0f, 1f, "volume" },   // the throttle under load is louder than idle
        { 0f, 0f, 1f, 0f, "pitch" },    // rolling at speed runs the engine higher
        { 0.5f, 0.5f, 1f, 0.5f, "pitch" },
        { 0.5f, 0f, 0.5f, 1f, "volume" },
        { 1f, 1f, 2f, 3f, "same" },     // beyond the range nothing changes
        { 0f, -1f, 0f, 1f, "same" },    // reversing throttle loads the engine as forward does
    };

    [Theory]
    [MemberData(nameof(EngineOrder))]
    public void Engine_pitch_and_volume_follow_speed_and_throttle(float speedA, float throttleA, float speedB, float throttleB, string rises)
    {
        // Every row must hold for both characters, so a new EngineCharacter belongs in this array
        // too.
        foreach (EngineCharacter c in new[] { EngineCharacter.Diesel, EngineCharacter.Electric })
        {
            (float pa, float va) = EngineSound.Mix(c, speedA, throttleA);
            (float pb, float vb) = EngineSound.Mix(c, speedB, throttleB);
            // The weak order covers both values even when the row names one: a "volume" row such
            // as (0, 0) to (0, 1) may leave the pitch level but may not lower it.
            Assert.True(pb >= pa && vb >= va, $"{c}: {pa},{va} -> {pb},{vb}");
            if (rises == "pitch")
                Assert.True(pb > pa, c.ToString());
            else if (rises == "volume")
                Assert.True(vb > va, c.ToString());
            else
                Assert.True(pb == pa && vb == va, c.ToString());
        }
        (float idlePitch, float idleVolume) = EngineSound.Mix(EngineCharacter.Diesel, 0f, 0f);
        Assert.InRange(idlePitch, 0.5f, 0.9f);
        Assert.InRange(idleVolume, 0.2f, 0.5f);
        // NaN speed and throttle must mix exactly like standstill and idle, so a bad physics value
        // cannot reach the voice as a NaN pitch or volume.
        Assert.Equal(EngineSound.Mix(EngineCharacter.Diesel, 0f, 0f), EngineSound.Mix(EngineCharacter.Diesel, float.NaN, float.NaN));
    }

    [Fact]
    public void The_engine_starts_up_at_the_hand_over_follows_the_speed_and_stops_at_the_hand_back()
    {
        var (host, rec) = Rig();
        using var _ = host;
        // The pitch checks read the latest event of the voice, so parameter changes are wanted in
        // the log as well as starts and stops.
        rec.RecordParameters = true;
        var truck = new GameObject("truck");
        RigidBody rb = truck.AddComponent<RigidBody>();
        // There is no ground in this scene; without gravity the body neither falls nor picks up
        // speed of its own, and the velocities set below are what the engine sound reads.
        rb.UseGravity = false;
        VehicleController vehicle = truck.AddComponent<VehicleController>();
        EngineSound sound = truck.AddComponent<EngineSound>();
        sound.ReverseAlarm = true;
        host.Frames(10);
        // Ten frames without player control must leave the log empty, which proves that the starts
        // below come from the hand-over.
        Assert.Empty(rec.Events);

        vehicle.PlayerControl = true;
        host.Frames(2);
        Assert.True(Started(rec, "engine start"));
        Assert.True(Started(rec, "diesel"));
        float idlePitch = rec.Events.Last(e => e.Voice == "engine sound").Pitch;

        // Speed is set on the body directly, with no throttle, so the rise in pitch comes from
        // movement alone.
        rb.Velocity = truck.Transform.Forward * 8f;
        host.Frames(2);
        float runningPitch = rec.Events.Last(e => e.Voice == "engine sound").Pitch;
        Assert.True(runningPitch > idlePitch, $"{idlePitch} -> {runningPitch}");
        // Has to be checked before the truck reverses, because Started would find the beeper at
        // any later point.
        Assert.False(Started(rec, "reverse beeper"));

        rb.Velocity = -truck.Transform.Forward * 3f;
        host.Frames(2);
        Assert.True(Started(rec, "reverse beeper"));

        // The truck is still rolling backwards here, so the hand-back itself has to end both the
        // engine loop and the beeper.
        vehicle.PlayerControl = false;
        host.Frames(2);
        Assert.False(sound.IsRunning);
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Stop && e.Clip == "diesel");
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Stop && e.Clip == "reverse beeper");
    }

    [Fact]
    public void A_paused_game_silences_the_engine_without_the_global_audio_pause()
    {
        var (host, rec) = Rig();
        using var _ = host;
        var bus = new GameObject("bus");
        bus.AddComponent<RigidBody>().UseGravity = false;
        bus.AddComponent<VehicleController>().PlayerControl = true;
        EngineSound sound = bus.AddComponent<EngineSound>();
        host.Frames(3);
        Assert.True(sound.IsRunning);

        // Frames still run at time scale zero, and that is how the component gets to notice the
        // pause. Audio.Paused staying false shows that the engine stopped its own voice rather
        // than being muted with everything else.
        Time.TimeScale = 0f;
        host.Frames(3);
        Assert.False(sound.IsRunning);
        Assert.False(host.Engine.Audio.Paused);
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Stop && e.Clip == "diesel");
    }

    [Fact]
    public void Hydraulics_whine_while_a_joint_moves_and_clunk_at_an_end_stop_only_while_the_axis_is_held()
    {
        var (host, rec) = Rig();
        using var _ = host;
        var machine = new GameObject("machine");
        Transform boom = new GameObject("boom", machine.Transform).Transform;
        HydraulicSound h = machine.AddComponent<HydraulicSound>();
        // The sound watches the joint's rotation for movement and the named axis for a held key;
        // the clunk depends on both.
        h.Joints.Add(boom);
        h.AxisNames.Add("Boom");

        host.Frames(3);
        Assert.False(h.IsMoving);

        ControlInput.SetAxis("Boom", 1f);
        // Turns the boom one degree per frame, ten degrees in all, so that the joint has moved in
        // each frame the component sees.
        for (int i = 0; i < 10; i++)
        {
            boom.LocalEulerAngles += new Vector3(0f, 0f, 1f);
            host.Frame();
        }
        Assert.True(h.IsMoving);
        Assert.True(Started(rec, "hydraulics"));

        // The joint stops against its limit while the key is still down: one clunk.
        host.Frames(15);
        Assert.False(h.IsMoving);
        Assert.Equal(1, h.Clunks);
        Assert.True(Started(rec, "clunk"));
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Stop && e.Clip == "hydraulics");

        // Let go and moved by a script (the automatic dump): whine, but no clunk when it ends.
        ControlInput.SetAxis("Boom", 0f);
        // The same ten degrees backwards with the axis at zero: the motion ends just as abruptly,
        // so the released axis is the difference that must keep Clunks at 1.
        for (int i = 0; i < 10; i++)
        {
            boom.LocalEulerAngles -= new Vector3(0f, 0f, 1f);
            host.Frame();
        }
        host.Frames(15);
        Assert.Equal(1, h.Clunks);
    }

    [Fact]
    public void A_hard_landing_knocks_and_a_gentle_one_does_not()
    {
        var (host, rec) = Rig();
        using var _ = host;
        var ground = new GameObject("ground");
        // The box is 1 high and centred at -0.5, which puts its top face at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        GameObject Crate(string name, float x, float height)
        {
            var crate = new GameObject(name);
            crate.Transform.Position = new Vector3(x, height, 0f);
            crate.AddComponent<BoxCollider>().Size = Vector3.One;
            crate.AddComponent<RigidBody>().Mass = 50f;
            ImpactSound s = crate.AddComponent<ImpactSound>();
            // The clip carries the crate's name, so the log tells which crate knocked.
            s.Clip = new AudioClip(name + " knock", new short[200], 1000);
            s.MinSpeed = 1.5f;
            return crate;
        }
        // A crate of size 1 rests with its centre at 0.5, so this one falls 5.5. Under earth-like
        // gravity it lands after about 1.1 s at roughly 10 units per second, well above MinSpeed
        // and inside the 2 s run.
        Crate("dropped", -5f, 6f);
        // Falls just 0.01 and touches down at about 0.4 units per second, below the MinSpeed of
        // 1.5.
        Crate("placed", 5f, 0.51f);
        host.RunFor(2f);

        // Single also rejects a second knock, so small bounces or resting contact after the
        // landing must stay quiet.
        AudioEvent knock = rec.Events.Single(e => e.Kind == AudioEventKind.Start && e.Clip == "dropped knock");
        Assert.True(knock.Gain > 0.3f, knock.Gain.ToString());
        Assert.False(Started(rec, "placed knock"));
    }

    [Fact]
    public void Buttons_click_through_the_pool_and_hold_buttons_stay_silent()
    {
        var (host, rec) = Rig();
        using var _ = host;
        GameObject canvas = UiKit.Canvas("c");
        int clicks = 0;
        Button next = UiKit.Button(canvas.Transform, "Next", "NEXT", Vector2.Zero, new Vector2(200, 80), () => clicks++);
        // A button built with a null action is one to be held down, and it must come without a
        // click sound.
        Button hold = UiKit.Button(canvas.Transform, "Gas", "GO", new Vector2(0, 100), new Vector2(120, 120), null);
        host.Frame();

        Assert.True(next.Click());
        host.Frame();
        Assert.Equal(1, clicks);
        // Counts starts of any clip, so a click that sounded on two voices would fail here.
        Assert.Single(rec.Events, e => e.Kind == AudioEventKind.Start);
        Assert.Null(hold.ClickSound);
    }

    [Fact]
    public void A_panel_plays_its_stinger_each_time_it_comes_on()
    {
        var (host, rec) = Rig();
        using var _ = host;
        var panel = new GameObject("pnLevelComplete");
        panel.SetActive(false);
        // Attached while the panel is inactive; the silent frame that follows shows that attaching
        // alone does not play the stinger.
        Groundwork.Content.Prefabs.Sounds.OnShow(panel, SynthClips.Success);
        host.Frame();
        Assert.False(Started(rec, "success"));
        panel.SetActive(true);
        host.Frame();
        Assert.True(Started(rec, "success"));
        Assert.True(SynthClips.Success.Length <= 2f);
    }
}

/// <summary>Machines that a level built without sound get the sounds of their kind from the scene.</summary>
public class SoundDressingTests
{
    [Fact]
    public void Dressing_a_group_gives_each_machine_its_sounds_once()
    {
        using var host = new HeadlessHost();
        var rec = new RecordingAudioBackend();
        host.Engine.Audio.UseBackend(rec);
        var group = new GameObject("Level");
        var dozer = new GameObject("Dozer", group.Transform);
        dozer.AddComponent<RigidBody>().UseGravity = false;
        VehicleController v = dozer.AddComponent<VehicleController>();
        // Skid steering is what the dressing is expected to turn into a tracked engine sound,
        // checked through engine.Tracked.
        v.SkidSteer = true;
        var blade = new GameObject("Blade", dozer.Transform);
        Groundwork.Game.Machines.BullDozerControls controls = dozer.AddComponent<Groundwork.Game.Machines.BullDozerControls>();
        controls.arm = blade;
        var trailer = new GameObject("Trailer", group.Transform);
        Groundwork.Game.Machines.Connectable hitch = trailer.AddComponent<Groundwork.Game.Machines.Connectable>();

        Groundwork.Content.Prefabs.Sounds.Dress(group);
        // The second call must add nothing. The Assert.Single checks below fail if dressing does
        // not look for sounds already present.
        Groundwork.Content.Prefabs.Sounds.Dress(group);

        EngineSound engine = Assert.Single(dozer.GetComponents<EngineSound>());
        Assert.True(engine.Tracked);
        HydraulicSound h = Assert.Single(dozer.GetComponents<HydraulicSound>());
        Assert.Contains(blade.Transform, h.Joints);
        Assert.Contains("BulldozerArm", h.AxisNames);
        SoundWhen click = Assert.Single(trailer.GetComponents<SoundWhen>());

        // Lets a frame pass with isConnect still false, so setting it afterwards is a change the
        // click can react to.
        host.Frame();
        hitch.isConnect = true;
        host.Frames(2);
        Assert.Equal(1, click.Count);
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Start && e.Clip == "coupling click");
    }

    [Fact]
    public void A_level_clock_ticks_through_its_last_ten_seconds_only()
    {
        using var host = new HeadlessHost();
        var rec = new RecordingAudioBackend();
        host.Engine.Audio.UseBackend(rec);
        var group = new GameObject("Level");
        var clock = new GameObject("Clock", group.Transform);
        Groundwork.Game.Core.Timer timer = clock.AddComponent<Groundwork.Game.Core.Timer>();
        // With 13 seconds on the clock, 2.5 s of running leaves 10.5 and must be silent; 2 s more
        // leaves 8.5, inside the last ten, and must tick.
        timer.seconds = 13;
        Groundwork.Content.Prefabs.Sounds.Dress(group);
        Groundwork.Content.Prefabs.Sounds.Dress(group);
        Assert.Single(clock.GetComponents<SoundWhile>());

        host.RunFor(2.5f);
        Assert.DoesNotContain(rec.Events, e => e.Kind == AudioEventKind.Start && e.Clip == "countdown tick");
        host.RunFor(2f);
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Start && e.Clip == "countdown tick");
    }
}

/// <summary>
/// Loads the real main menu and checks that one press gives one click, which would fail if both the
/// scene and the button kit attached a sound.
/// </summary>
public class MenuClickTests
{
    [Theory]
    [InlineData("PLAYButton")]
    [InlineData("SETTINGSButton")]
    [InlineData("EXITButton")]
    public void A_main_menu_button_clicks_once(string name)
    {
        using HeadlessHost host = Groundwork.Tests.Game.GameTestKit.Host(Groundwork.Tests.Game.GameTestKit.NewStorePath());
        var rec = new RecordingAudioBackend();
        host.Engine.Audio.UseBackend(rec);
        Groundwork.Content.GameContent.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadSceneNow(Groundwork.Content.Scenes.MainMenuScene.Name);
        host.Frames(3);
        // Drops whatever the scene played while loading, so the count below starts at the press.
        // Menu music is left out by name because it may still start in the frame that follows.
        rec.Clear();
        Button b = GameObject.Find(name)!.GetComponent<Button>()!;
        Assert.True(b.Click());
        host.Frame();
        Assert.Single(rec.Events, e => e.Kind == AudioEventKind.Start && e.Clip != "menu music");
    }
}
