/*
 * Covers how audio sources start, run out, loop, pause and stop, and how clips hold or make their
 * samples. In these tests the headless host has no sound device unless a recording backend is put
 * in, so a source's state follows from the frames stepped and the clip's length. Clips made by the
 * helper are silent and short, which lets a test count frames to their end.
 */
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Rendering;

public class AudioTests
{
    /// <summary>
    /// Returns a source that is set up but not started; each test calls Play itself.
    /// </summary>
    private static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var go = new GameObject("speaker");
        AudioSource s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// At 1000 samples a second one sample is one millisecond: 0.1 s gives 100 samples, all silent.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("test", new short[(int)(seconds * 1000)], 1000);

    [Fact]
    public void A_clip_plays_until_its_end_and_then_stops()
    {
        using var host = new HeadlessHost();
        AudioSource s = Source(Clip(0.1f));
        s.Play();
        Assert.True(s.IsPlaying);
        // Still playing after 4 frames and finished after 6: the 0.1 s clip ends between the two,
        // which holds for frames of 1/60 s up to just under 1/40 s.
        host.Frames(4);
        Assert.True(s.IsPlaying);
        host.Frames(2);
        Assert.False(s.IsPlaying);
        Assert.False(host.Engine.Audio.HasDevice);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_stop_ends_it()
    {
        using var host = new HeadlessHost();
        AudioSource s = Source(Clip(0.1f), loop: true);
        s.Play();
        // Far more than one pass of the clip, so the playback time has to wrap back into 0 to 0.1.
        host.Frames(20);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.PlaybackTime, 0f, 0.1f);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void The_global_pause_holds_playback_and_the_time_scale_does_not()
    {
        using var host = new HeadlessHost();
        AudioSource s = Source(Clip(0.1f));
        s.Play();
        // The pause is global. The source still counts as playing while its time stands at exactly
        // 0.
        AudioListener.Pause = true;
        host.Frames(20);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.PlaybackTime);
        AudioListener.Pause = false;
        // With game time frozen the clip still ends within 6 frames, so playback does not run on
        // scaled time.
        Time.TimeScale = 0f;
        host.Frames(6);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Switching_the_object_off_stops_the_sound_and_play_on_enable_restarts_it()
    {
        using var host = new HeadlessHost();
        AudioSource s = Source(Clip(1f));
        // Set after the component was added, so the first start needs the explicit Play; the later
        // one comes from SetActive.
        s.PlayOnEnable = true;
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        // A switched-off source also leaves the engine's list, and must be back in it once
        // switched on.
        Assert.DoesNotContain(s, host.Engine.Audio.Sources);
        s.GameObject.SetActive(true);
        Assert.True(s.IsPlaying);
        Assert.Contains(s, host.Engine.Audio.Sources);
    }

    [Fact]
    public void Play_without_a_clip_plays_nothing()
    {
        using var host = new HeadlessHost();
        AudioSource s = new GameObject("mute").AddComponent<AudioSource>();
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Synthesised_clips_are_audible_repeatable_and_within_range()
    {
        AudioClip[] all = { SynthClips.EngineHum, SynthClips.Click, SynthClips.Hydraulics, SynthClips.Pour, SynthClips.Bell };
        foreach (AudioClip c in all)
        {
            Assert.True(c.Length > 0.01f, c.Name);
            // The loudest sample decides. Widening to int first matters because Math.Abs on the
            // short -32768 throws.
            int peak = 0;
            foreach (short v in c.Samples)
                peak = Math.Max(peak, Math.Abs((int)v));
            Assert.InRange(peak, 1000, 32767);
        }
        // The same object both times: the clip is built once and shared.
        Assert.Same(SynthClips.Bell, SynthClips.Bell);
        Assert.True(SynthClips.Click.Length < SynthClips.Bell.Length);
    }
    [Fact]
    public void A_clip_made_in_code_knows_its_length_and_makes_its_samples_once_on_first_use()
    {
        // Counts calls of the sample maker. Length (250 / 1000 = 0.25 s) and sample count come
        // from the declared numbers, so asking for them must not call it.
        int made = 0;
        var clip = new AudioClip("lazy", 250, 1000, () =>
        {
            made++;
            var s = new short[250];
            s[10] = 1234;
            return s;
        });
        Assert.Equal(0.25f, clip.Length, 5);
        Assert.Equal(250, clip.SampleCount);
        Assert.Equal(0, made);

        short[] first = clip.Samples;
        Assert.Same(first, clip.Samples);
        Assert.Equal(1, made);
        Assert.Equal(1234, first[10]);

        // The maker returns 9 samples where 10 were declared. Creating the clip is accepted; the
        // first read of the samples throws.
        var wrong = new AudioClip("short", 10, 1000, () => new short[9]);
        Assert.Throws<InvalidOperationException>(() => wrong.Samples);
    }

    [Fact]
    public void Without_a_sound_device_a_played_clip_times_out_without_making_its_samples()
    {
        using var host = new HeadlessHost();
        int made = 0;
        AudioSource s = Source(new AudioClip("never heard", 100, 1000, () => { made++; return new short[100]; }));
        s.Play();
        host.Frames(3);
        Assert.True(s.IsPlaying);
        host.Frames(4);
        Assert.False(s.IsPlaying);
        // A one-shot reports false without a device, and it too must not make the samples.
        Assert.False(host.Engine.Audio.PlayOneShot(s.Clip, 1f));
        Assert.Equal(0, made);
    }

    [Fact]
    public void With_a_sound_device_a_clip_made_in_code_is_started()
    {
        using var host = new HeadlessHost();
        var rec = new RecordingAudioBackend();
        // The backend goes in before Play, so the start of the clip is recorded.
        host.Engine.Audio.UseBackend(rec);
        AudioSource s = Source(SynthClips.Clunk);
        s.Play();
        host.Frames(1);
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Start && e.Clip == SynthClips.Clunk.Name);
        // The declared sample count must match what the maker really delivers.
        Assert.Equal(SynthClips.Clunk.SampleCount, SynthClips.Clunk.Samples.Length);
    }
}
