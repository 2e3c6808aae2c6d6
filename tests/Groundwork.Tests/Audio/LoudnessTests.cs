using Groundwork.Content.Autoplay;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Audio;

/// <summary>Every level's scripted run mixed in memory once; the table of the levels is read from it.</summary>
public sealed class LevelLoudnessFixture
{
    public LevelLoudnessFixture()
    {
        for (int level = 1; level <= LevelBuilders.All.Count; level++)
            Readings.Add(LevelLoudness.Measure(level, GameTestKit.NewStorePath()));
        double[] sorted = Readings.Select(r => r.RmsDb).Order().ToArray();
        MedianDb = sorted[sorted.Length / 2];
    }

    public List<LoudnessReading> Readings { get; } = new();
    public double MedianDb { get; }
}

/// <summary>Levels mixed to one loudness: none roars over the rest, and none loses the edge of its impacts and stingers.</summary>
public class LoudnessTests : IClassFixture<LevelLoudnessFixture>
{
    private readonly LevelLoudnessFixture all;

    public LoudnessTests(LevelLoudnessFixture all) => this.all = all;

    /// <summary>
    /// Level, and how far (dB) its loudest sample stood above its average before the levels were balanced
    /// (the thruster of level 19 roars with little above it; the others have sharp impacts and stingers). Level 12 is
    /// heard from the camera that follows its hook since it no longer has a far fixed view: the winch and the slewing
    /// gear are nearer; with the balance in, its peaks stand 15.3 dB over the average (18.3 dB before it, from the old view).
    /// </summary>
    public static TheoryData<int, double> Levels => new()
    {
        { 1, 14.5 }, { 2, 13.1 }, { 3, 13.7 }, { 4, 17.9 }, { 5, 11.8 }, { 6, 12.1 }, { 7, 14.9 }, { 8, 14.1 }, { 9, 15.0 },
        { 10, 15.2 }, { 11, 11.9 }, { 12, 15.3 }, { 13, 15.8 }, { 14, 13.9 }, { 15, 13.0 }, { 16, 12.4 }, { 17, 12.1 },
        { 18, 12.4 }, { 19, 6.0 },
    };

    [Fact]
    public void The_table_holds_every_level()
    {
        Assert.Equal(LevelBuilders.All.Count, Levels.Count());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_is_as_loud_as_the_median_level_and_keeps_its_peaks(int level, double peakToAverageBefore)
    {
        LoudnessReading r = all.Readings[level - 1];
        Assert.True(r.Rms > 0.005, $"level {level} is nearly silent: {r}");
        Assert.True(Math.Abs(r.RmsDb - all.MedianDb) <= 3.0,
            $"level {level} averages {r.RmsDb:0.0} dB, {r.RmsDb - all.MedianDb:+0.0;-0.0} dB from the median level's {all.MedianDb:0.0} dB");
        Assert.True(Math.Abs(r.PeakToAverageDb - peakToAverageBefore) <= 3.0,
            $"level {level}'s peak stands {r.PeakToAverageDb:0.0} dB over its average, it stood {peakToAverageBefore:0.0} dB");
    }

    [Fact]
    public void The_mix_is_measured_as_the_device_hears_it()
    {
        using var host = new HeadlessHost();
        var mix = new MixdownAudioBackend(1000);
        host.Engine.Audio.UseBackend(mix);
        // A full-scale square wave of 1 s, played at half volume in the middle: each channel gets the pan law's 0.6875.
        var samples = new short[1000];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (short)(i / 5 % 2 == 0 ? 32767 : -32767);
        AudioSource s = new GameObject("square").AddComponent<AudioSource>();
        s.Clip = new AudioClip("square", samples, 1000);
        s.Volume = 0.5f;
        s.Play();
        for (int i = 0; i < 50; i++)
        {
            host.Frame();
            mix.Render(host.FrameTime);
        }
        Assert.InRange(mix.Seconds, 0.99, 1.01);
        Assert.InRange(mix.Rms, 0.5 * 0.6875 * 0.99, 0.5 * 0.6875 * 1.01);
        Assert.InRange(mix.Peak, 0.5 * 0.6875 * 0.99, 0.5 * 0.6875 * 1.01);

        // The clip does not loop: after it ends the mix is silent, and the average over 2 s halves in power.
        for (int i = 0; i < 50; i++)
        {
            host.Frame();
            mix.Render(host.FrameTime);
        }
        Assert.InRange(mix.Rms, 0.5 * 0.6875 / Math.Sqrt(2) * 0.98, 0.5 * 0.6875 / Math.Sqrt(2) * 1.02);
        Assert.InRange(mix.RmsPerSecond[0], 0.5 * 0.6875 * 0.99, 0.5 * 0.6875 * 1.01);
    }

    [Fact]
    public void A_trim_moves_every_sound_while_its_object_is_on_and_goes_with_it()
    {
        using var host = new HeadlessHost();
        var rec = new RecordingAudioBackend();
        host.Engine.Audio.UseBackend(rec);
        var group = new GameObject("level");
        MixTrim trim = group.AddComponent<MixTrim>();
        trim.Decibels = -6f;
        host.Frame();
        Assert.InRange(host.Engine.Audio.ChannelVolume(AudioChannel.Effects), 0.49f, 0.51f);
        Assert.InRange(host.Engine.Audio.ChannelVolume(AudioChannel.Music), 0.49f, 0.51f);
        group.SetActive(false);
        host.Frame();
        Assert.Equal(1f, host.Engine.Audio.ChannelVolume(AudioChannel.Effects));
        Assert.Equal(0f, Sounds.LevelTrimDb(LevelBuilders.All.Count + 1));
    }
}
