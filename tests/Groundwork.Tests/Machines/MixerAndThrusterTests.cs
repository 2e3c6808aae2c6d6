/*
 * Checks a concrete mixer and a thruster-driven craft, two machines whose visible effects must
 * stay in step with their motion. The mixer tests hold or release the Mixture axis and count the
 * particle limit of the flow against the chute's tilt, then switch the drum on and off around a
 * timed swing. The craft tests hold the gas axis and compare velocity, flames and engine sound.
 * Mixer and Ship build the objects inside a host that is already open, and many tests run one
 * frame before the real input so that the start-up work is done.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Machines;

public class MixerAndThrusterTests
{
    /// <summary>
    /// Builds the mixer in its switched-off state: the on button is visible, the off and unload
    /// buttons are hidden. The chute starts at angle 0, so minBody sets how far it can tilt while
    /// pouring and maxBody where it stops on the way back.
    /// </summary>
    private static (Mixture mixer, GameObject body, ParticleEmitter flow, GameObject on, GameObject off, GameObject unload) Mixer(float minBody, float maxBody)
    {
        var root = new GameObject("mixer");
        var body = new GameObject("chute", root.Transform);
        var drum = new GameObject("drum", root.Transform);
        var swing = new GameObject("swing", root.Transform);
        var flow = new GameObject("cement", root.Transform).AddComponent<ParticleEmitter>();
        var on = new GameObject("on");
        var off = new GameObject("off");
        var unload = new GameObject("unload");
        off.SetActive(false);
        unload.SetActive(false);
        var m = root.AddComponent<Mixture>();
        m.body = body; m.body2 = drum; m.body3 = swing; m.particle = flow;
        m.onbtn = on; m.offbtn = off; m.unloadbtn = unload;
        m.minBody = minBody; m.maxBody = maxBody;
        return (m, body, flow, on, off, unload);
    }

    /// <summary>
    /// The particle limit is 1000 until the component starts, so cement would pour before any
    /// input. The first frame sets it to 0, which is why later tests run a frame before they count.
    /// </summary>
    [Fact]
    public void Start_closes_the_flow()
    {
        using var host = new HeadlessHost();
        var (_, _, flow, _, _, _) = Mixer(-60f, 0f);
        Assert.Equal(1000, flow.MaxParticles);
        host.Frame();
        Assert.Equal(0, flow.MaxParticles);
    }

    /// <summary>
    /// The flow rises only in steps where the chute really tilts. With a limit of -60 there is room
    /// for 150 steps of 0.4, so it is the flow's own cap that ends the count at 101. With -1.8 the
    /// chute passes the limit at -2.0 after five steps, and the flow stops with it.
    /// </summary>
    [Theory]
    [InlineData(-60f, 150, 101)]   // the flow stops at 101, the last rise happening at 100
    [InlineData(-1.8f, 150, 5)]    // 0.4 per step from 0: refused once past -1.8, after five steps
    [InlineData(-60f, 30, 30)]
    public void Pouring_raises_the_flow_one_per_step_while_the_chute_tilts(float minBody, int steps, int expectedFlow)
    {
        using var host = new HeadlessHost();
        var (_, _, flow, _, _, _) = Mixer(minBody, 0f);
        host.Frame();
        host.Engine.Axes.Set("Mixture", 1f);
        host.Frames(steps);
        Assert.Equal(expectedFlow, flow.MaxParticles);
    }

    /// <summary>
    /// Ten steps tilt the chute to about -4 degrees and raise the flow to 10. Each step back takes
    /// one off, so four released frames leave 6, and the next 20 are more than enough to get home.
    /// </summary>
    [Fact]
    public void Releasing_tilts_back_and_lowers_the_flow_until_the_chute_is_home()
    {
        using var host = new HeadlessHost();
        var (_, body, flow, _, _, _) = Mixer(-60f, 0f);
        host.Frame();
        host.Engine.Axes.Set("Mixture", 1f);
        host.Frames(10);
        Assert.Equal(10, flow.MaxParticles);
        host.Engine.Axes.Set("Mixture", 0f);
        host.Frames(4);
        Assert.Equal(6, flow.MaxParticles);
        host.Frames(20);
        // home after ten steps back (one more at most from rounding); the flow cannot go below 0
        Assert.Equal(0, flow.MaxParticles);
        float z = body.Transform.LocalEulerAngles.Z;
        // Home is 0, where the angle can read back just above 0 or just below 360, so both sides
        // are accepted.
        Assert.True(z < 0.5f || z > 359.5f);
    }

    [Fact]
    public void Once_home_the_released_chute_no_longer_lowers_the_flow()
    {
        using var host = new HeadlessHost();
        var (_, _, flow, _, _, _) = Mixer(-60f, 0f);
        host.Frame();
        // Sets a flow that no tilt has produced. The chute is already at its upper limit of 0, so
        // the step back is refused and the lowering that goes with it does not happen.
        flow.MaxParticles = 40;
        host.Frames(5);
        Assert.Equal(40, flow.MaxParticles);
    }

    [Fact]
    public void Axis_at_minus_one_neither_tilts_nor_changes_the_flow()
    {
        using var host = new HeadlessHost();
        // The upper limit of 30 leaves room in both directions, so a chute that stays put is not
        // merely held by a limit. The axis must be at -1 before the first frame, because a
        // released axis at 0 would start to tilt the chute toward 30.
        var (m, body, flow, _, _, _) = Mixer(-60f, 30f);
        host.Engine.Axes.Set("Mixture", -1f);
        host.Frame();
        flow.MaxParticles = 7;
        host.Frames(10);
        Assert.Equal(-1, m.StateBody);
        Assert.Equal(7, flow.MaxParticles);
        Assert.Equal(Vector3.Zero, body.Transform.LocalEulerAngles);
    }

    /// <summary>
    /// The buttons swap as soon as On is called, but the on flag and the unload button wait for the
    /// swing, which takes about a second: still off after 0.9 s, on after 1.1 s. Switching off is
    /// not delayed; the flag and buttons change in the call itself, and only the swing back takes
    /// time.
    /// </summary>
    [Fact]
    public void Drum_is_on_and_unload_shown_only_when_the_swing_completes()
    {
        using var host = new HeadlessHost();
        var (m, _, _, on, off, unload) = Mixer(-60f, 0f);
        host.Frame();
        m.On();
        Assert.True(off.ActiveSelf);
        Assert.False(on.ActiveSelf);
        host.RunFor(0.9f);
        Assert.False(m.on);
        Assert.False(unload.ActiveSelf);
        host.RunFor(0.2f);
        Assert.True(m.on);
        Assert.True(unload.ActiveSelf);
        Assert.Equal(new Vector3(0.05f, 1.52f, -0.37f), m.body3!.Transform.LocalPosition);

        Quaternion drumBefore = m.body2!.Transform.LocalRotation;
        host.Frames(5);
        Assert.NotEqual(drumBefore, m.body2.Transform.LocalRotation);

        m.off();
        Assert.False(m.on);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        Assert.False(unload.ActiveSelf);
        Quaternion drumAfter = m.body2.Transform.LocalRotation;
        host.RunFor(1.1f);
        // The drum must stand still during the whole swing back, so its rotation is compared with
        // the one read right after switching off.
        Assert.Equal(drumAfter, m.body2.Transform.LocalRotation);
        Vector3 home = m.body3.Transform.LocalPosition;
        Assert.Equal(0.8f, home.Y, 3);
        Assert.Equal(-1.2f, home.Z, 3);
    }

    /// <summary>
    /// Gravity and drag are off, so the velocity comes from the push alone. The craft is turned so
    /// that its forward differs from the world's z axis, which exposes a push along the wrong axis.
    /// The sound loops, so it stops only when the controller stops it.
    /// </summary>
    private static (SpaceShipControls ship, RigidBody rb, ParticleEmitter f1, ParticleEmitter f2, AudioSource sound) Ship()
    {
        var craft = new GameObject("ship");
        craft.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);   // forward is +X
        var rb = craft.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Drag = 0f;
        var f1 = new GameObject("flame1", craft.Transform).AddComponent<ParticleEmitter>();
        var f2 = new GameObject("flame2", craft.Transform).AddComponent<ParticleEmitter>();
        f1.Emitting = false; f2.Emitting = false;
        var sound = craft.AddComponent<AudioSource>();
        sound.Clip = new AudioClip("engine", new short[256]);
        sound.Loop = true;
        var ship = craft.AddComponent<SpaceShipControls>();
        ship.gas = "gas"; ship.rb = rb; ship.particle1 = f1; ship.particle2 = f2; ship.speed = 10f;
        return (ship, rb, f1, f2, sound);
    }

    /// <summary>
    /// Dividing the velocity by the gas value checks size and sign together: -1 must give about -10
    /// units/s. The flames and the full volume do not depend on how far, or which way, the axis is
    /// pushed.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(-1f)]
    public void Gas_pushes_along_forward_in_proportion_and_lights_the_flames(float gas)
    {
        using var host = new HeadlessHost();
        var (_, rb, f1, f2, sound) = Ship();
        host.Frame();
        host.Engine.Axes.Set("gas", gas);
        host.RunFor(1f);
        // 10 units/s² times the axis value for about a second, independent of mass
        Assert.InRange(rb.Velocity.X / gas, 9f, 11f);
        Assert.Equal(0f, rb.Velocity.Z, 2);
        Assert.True(f1.Emitting);
        Assert.True(f2.Emitting);
        Assert.True(sound.IsPlaying);
        Assert.Equal(1f, sound.Volume);
    }

    /// <summary>
    /// The fade is measured from the release. The first frame uses 0.02 s of it, so after 0.9 s
    /// more the volume is down to about 0.08, and another 0.1 s goes past the full second and stops
    /// the sound.
    /// </summary>
    [Fact]
    public void Released_gas_puts_the_flames_out_at_once_and_fades_the_sound_in_a_second()
    {
        using var host = new HeadlessHost();
        var (_, _, f1, f2, sound) = Ship();
        host.Engine.Axes.Set("gas", 1f);
        host.Frames(5);
        host.Engine.Axes.Set("gas", 0f);
        host.Frame();
        Assert.False(f1.Emitting);
        Assert.False(f2.Emitting);
        Assert.True(sound.IsPlaying);
        host.RunFor(0.9f);
        Assert.True(sound.IsPlaying);
        Assert.InRange(sound.Volume, 0.01f, 0.1f);
        host.RunFor(0.1f);
        Assert.False(sound.IsPlaying);
    }

    /// <summary>
    /// Physics steps last 0.02 s, so at 144 frames per second there are frames without a step, and
    /// at 30 there are frames with more than one. One push per frame would give about 58 or 12
    /// units/s instead of 20, both far outside the accepted range.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 30f)]
    public void The_push_is_the_same_at_any_frame_rate(float frameTime)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var (_, rb, _, _, _) = Ship();
        host.Engine.Axes.Set("gas", 1f);
        host.Frame();
        host.RunFor(2f);
        // 10 units/s² for two seconds, whether frames come faster or slower than physics steps.
        Assert.InRange(rb.Velocity.X, 19f, 21f);
    }
}
