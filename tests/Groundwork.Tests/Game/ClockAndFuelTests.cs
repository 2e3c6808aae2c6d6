/*
 * Checks the level countdown and the fuel gauge by advancing a headless host in game time and
 * reading labels, flags and the needle angle. ManagerRig supplies the game manager whose isOver
 * flag shows a failed level, and Gauge builds a Petrol component with a car of fixed speed. Waits
 * are chosen to end just before or just after an event, so a change of frame time or of a
 * first-frame start can shift the results.
 */
using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;
using Timer = Groundwork.Game.Core.Timer;

namespace Groundwork.Tests.Game;

/// <summary>
/// The default frame is 0.02 s, which is the margin many of the waits below rely on.
/// </summary>
public class ClockAndFuelTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void The_countdown_shows_each_second_and_fails_the_level_one_second_after_zero(int start)
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(2, 1, 1);
        var level = new GameObject("Level");
        var t = new GameObject("Timer", level.Transform).AddComponent<Timer>();
        t.seconds = start;
        t.timerText = new GameObject("text").AddComponent<Label>();
        t.Level = level;
        // Started in the first frame (game time 0.02 s), so it first fires at 1.02 s.
        host.Frame();
        // Ends at 1.00 s, one frame before the first tick. Each later wait of 1 s therefore
        // contains exactly one tick: from 3 the label reads 3, 2, 1, 0, and the level fails on the
        // tick that shows 0.
        host.RunFor(0.98f);
        Assert.Equal("", t.timerText.Text);
        for (int shown = start; shown >= 0; shown--)
        {
            host.RunFor(1f);
            Assert.Equal(shown.ToString(), t.timerText.Text);
            Assert.Equal(shown == 0, rig.Gm.isOver);
            Assert.Equal(shown != 0, level.ActiveSelf);
        }
        // Turning the level back on lets the timer tick again. It must stay at 0 instead of going
        // to -1 and switch the level off again, while the game over is logged a single time.
        level.SetActive(true);
        host.RunFor(1f);
        Assert.Equal("0", t.timerText.Text);
        Assert.False(level.ActiveSelf);
        Assert.Equal(1, host.Engine.Log.Lines.Count("Game Over Fun"));
    }

    [Fact]
    public void The_countdown_stands_still_while_paused()
    {
        using var host = GameTestKit.Host();
        var t = new GameObject("Timer").AddComponent<Timer>();
        t.seconds = 5;
        t.timerText = new GameObject("text").AddComponent<Label>();
        // Covers the ticks at about 1 and 2 s, which show 5 and then 4.
        host.RunFor(2.1f);
        Assert.Equal("4", t.timerText.Text);
        Time.TimeScale = 0f;
        host.RunFor(10f);
        Assert.Equal("4", t.timerText.Text);
    }

    /// <summary>
    /// A fuel gauge ready to run, with a counter for the fuel-end event. A speed of 20 turns the
    /// needle 32 degrees a second, at 1.6 degrees a second for each km/h.
    /// </summary>
    private sealed class Gauge
    {
        public readonly Petrol Petrol;
        public readonly VehicleController Car;
        public readonly GameObject Body;
        public int FuelEnds;

        public Gauge(float speedKmh, float startAngle = 0f, bool needle = true)
        {
            // No body under the car: the drive would measure the body's real speed every step, and these
            // cases need the speed they set.
            var carObject = new GameObject("Car");
            Car = carObject.AddComponent<VehicleController>();
            Car.SpeedKmh = speedKmh;
            Body = new GameObject("GaugeBody");
            var n = new GameObject("Needle", Body.Transform);
            n.Transform.LocalEulerAngles = new Vector3(0, 0, startAngle);
            var host = new GameObject("Petrol");
            // Kept inactive while the fields are filled in, so that Petrol starts with its needle,
            // label, car and listener already in place.
            host.SetActive(false);
            Petrol = host.AddComponent<Petrol>();
            Petrol.FuelNeedle = needle ? n : null;
            Petrol.time = new GameObject("time").AddComponent<Label>();
            Petrol.rcc = Car;
            Petrol.onFuelEnd.AddListener(() => FuelEnds++);
            host.SetActive(true);
        }

        /// <summary>
        /// Needs a needle; a gauge built with needle: false would throw here.
        /// </summary>
        public float Angle => Petrol.FuelNeedle!.Transform.EulerAngles.Z;
    }

    [Fact]
    public void At_twenty_kmh_the_gauge_pulses_after_about_1_9_s_and_fails_at_2_5_s()
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(2, 1, 1);
        var g = new Gauge(20f);
        host.Frame();
        Assert.Same(g.Car, g.Petrol.rcc);
        // With the needle at 32 degrees a second, the pulse begins near 60 degrees and the level
        // fails near 80, so the waits bracket 1.9 s and 2.5 s.
        host.RunFor(1.8f);
        Assert.False(g.Petrol.blink);
        host.RunFor(0.1f);
        Assert.True(g.Petrol.blink);
        Assert.False(rig.Gm.isOver);
        host.RunFor(0.5f);
        Assert.False(rig.Gm.isOver);
        host.RunFor(0.15f);
        Assert.True(rig.Gm.isOver);
        // Failing on the road is a separate outcome from running empty: the fuel-end event stays
        // silent and the engine keeps running.
        Assert.False(g.Petrol.fuelEmpty);
        Assert.Equal(0, g.FuelEnds);
        Assert.True(g.Car.EngineRunning);
        Assert.Equal(20f, g.Petrol.decrement);
    }

    [Fact]
    public void Out_of_fuel_after_arrival_stops_the_engine_once_and_freezes_the_gauge()
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(2, 1, 1);
        var g = new Gauge(20f);
        host.Frame();
        // After arrival an empty tank no longer fails the level; it sets fuelEmpty, stops the
        // engine and raises the event instead.
        g.Petrol.Reached();
        host.RunFor(3f);
        Assert.False(rig.Gm.isOver);
        Assert.True(g.Petrol.fuelEmpty);
        Assert.False(g.Car.EngineRunning);
        Assert.Equal(1, g.FuelEnds);
        float angle = g.Angle;
        // A higher speed would turn the needle faster if the gauge were still counting.
        g.Car.SpeedKmh = 60f;
        host.RunFor(2f);
        Assert.Equal(angle, g.Angle);
        Assert.Equal(1, g.FuelEnds);
        // The pulse scales the gauge body, so it must be back at its normal size once the gauge
        // has stopped.
        Assert.Equal(Vector3.One, g.Body.Transform.LocalScale);
    }

    /// <summary>
    /// The speed is cut to whole km/h before use: 9.99 counts as 9, and one second turns the needle
    /// 9 * 1.6 = 14.4 degrees, from 10 to 24.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.9f, 0f)]
    [InlineData(9.99f, 9f)]
    [InlineData(10f, 10f)]
    public void The_needle_turns_with_whole_kmh_only(float speed, float counted)
    {
        using var host = GameTestKit.Host();
        var g = new Gauge(speed, startAngle: 10f);
        host.RunFor(1f);
        Assert.Equal(counted, g.Petrol.decrement);
        Assert.Equal(10f + counted * 1.6f, g.Angle, 1);
    }

    /// <summary>
    /// One displayed second passes every 0.25 s, and the first frame already shows 1. After 14.75 s
    /// there have been 59 more steps, giving 60, which must carry over to 00:01:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:01")]
    [InlineData(0.26f, "00:00:02")]
    [InlineData(14.70f, "00:00:59")]
    [InlineData(14.75f, "00:01:00")]
    public void The_elapsed_clock_runs_four_displayed_seconds_per_second(float after, string shown)
    {
        // Frames of 0.05 s divide the 0.25 s step, so each reschedule lands on a frame.
        using var host = GameTestKit.Host(frameTime: 0.05f);
        var g = new Gauge(0f, needle: false);
        host.Frame();
        host.RunFor(after);
        Assert.Equal(shown, g.Petrol.time!.Text);
    }

    [Fact]
    public void A_needle_that_runs_dry_in_one_frame_after_arrival_does_not_start_pulsing()
    {
        using var host = GameTestKit.Host();
        // At 3000 km/h one frame of 0.02 s turns the needle 96 degrees, past both the pulse and
        // the empty mark at once.
        var g = new Gauge(3000f);
        g.Petrol.Reached();
        host.Frame();
        Assert.True(g.Petrol.fuelEmpty);
        Assert.False(g.Petrol.blink);
        host.RunFor(3f);
        Assert.Equal(Vector3.One, g.Body.Transform.LocalScale);
        Assert.Equal(1, g.FuelEnds);
    }
}
