/*
 * Tests how sound is mixed without a device. Attenuation and Pan are checked directly as plain
 * functions. Everything else goes through Rig, which attaches a recording backend to a headless
 * host: a test starts sources or one-shots, steps frames, and then reads the recorded start, stop,
 * pause and resume events with their gain and pan. The class at the end checks separately when a
 * sound device is worth opening, using a made-up card list and environment.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Audio;

/// <summary>The output side of sound without a device: what reaches the backend, how loud, where, and when.</summary>
public class AudioMixTests
{
    /// <summary>
    /// At 1000 samples a second the sample count equals the length in milliseconds, so 0.5 s gives
    /// 500 samples. The samples are all zero; only the length and the name matter to these tests.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new short[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The caller owns the host and must dispose it, which the tests do with "using var _ = host".
    /// </summary>
    private static (HeadlessHost Host, RecordingAudioBackend Out) Rig()
    {
        var host = new HeadlessHost();
        var rec = new RecordingAudioBackend();
        host.Engine.Audio.UseBackend(rec);
        return (host, rec);
    }

    private static AudioSource Source(string name, AudioClip clip, bool loop = true, AudioChannel channel = AudioChannel.Effects)
    {
        // The object's name becomes the voice name in the recorded events, which is how a test
        // tells two sources apart.
        AudioSource s = new GameObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Channel = channel;
        return s;
    }

    private static int Starts(RecordingAudioBackend rec, string clip) => rec.Events.Count(e => e.Kind == AudioEventKind.Start && e.Clip == clip);

    /// <summary>
    /// Both limits are inclusive: exactly 6 is still full and exactly 90 is already silent. A
    /// distance that is not a number gives 0, so it can't reach the backend as a broken gain.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, 90f, 1f)]
    [InlineData(6f, 6f, 90f, 1f)]
    [InlineData(90f, 6f, 90f, 0f)]
    [InlineData(500f, 6f, 90f, 0f)]
    [InlineData(float.NaN, 6f, 90f, 0f)]
    public void Attenuation_is_full_near_and_silent_far(float distance, float min, float max, float expected)
    {
        Assert.Equal(expected, AudioMix.Attenuation(distance, min, max), 4);
    }

    [Fact]
    public void Attenuation_falls_steadily_between_the_two_distances()
    {
        float previous = 1f;
        // The distances run from 7 to 87, strictly between the limits, so the first value must
        // already be below 1 and the last still above 0.
        for (float d = 7f; d < 90f; d += 4f)
        {
            float a = AudioMix.Attenuation(d, 6f, 90f);
            Assert.True(a < previous && a > 0f, $"at {d} m: {a} after {previous}");
            previous = a;
        }
        // Twice the near distance is about half as loud, as a point source is.
        Assert.InRange(AudioMix.Attenuation(12f, 6f, 90f), 0.4f, 0.55f);
    }

    /// <summary>
    /// Pan is the sideways share of the direction: (10, 0, 10) gives 10 / 14.14 = 0.7071. Ahead and
    /// behind both give 0, and a source at the listener's own position gives 0 instead of dividing
    /// by a zero length.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 1f)]
    [InlineData(-10f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(0f, 0f, -10f, 0f)]
    [InlineData(10f, 0f, 10f, 0.7071f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Pan_follows_the_side_of_the_listener(float x, float y, float z, float expected)
    {
        // The listener looks down +Z with +X on its right.
        Assert.Equal(expected, AudioMix.Pan(Vector3.Zero, Vector3.UnitX, new Vector3(x, y, z)), 3);
    }

    [Fact]
    public void A_spatial_source_is_quieter_far_away_and_panned_to_its_side()
    {
        var (host, rec) = Rig();
        using var _ = host;
        rec.RecordParameters = true;
        var ear = new GameObject("ear");
        host.Engine.Audio.Listener = ear.Transform;
        AudioSource near = Source("near", Clip("a"));
        near.Spatial = true;
        near.Transform.Position = new Vector3(3f, 0f, 0f);
        AudioSource far = Source("far", Clip("b"));
        far.Spatial = true;
        far.Transform.Position = new Vector3(-40f, 0f, 0f);
        near.Play();
        far.Play();
        host.Frame();

        AudioEvent n = rec.Events.Last(e => e.Voice == "near" && e.Kind == AudioEventKind.Start);
        AudioEvent f = rec.Events.Last(e => e.Voice == "far" && e.Kind == AudioEventKind.Start);
        // Three units is within the source's near distance, so the gain is full. Forty lies
        // between near and far: clearly quieter, but not silent.
        Assert.Equal(1f, n.Gain, 3);
        Assert.True(f.Gain < 0.2f && f.Gain > 0f, f.Gain.ToString());
        Assert.True(n.Pan > 0.9f);
        Assert.True(f.Pan < -0.9f);
    }

    [Fact]
    public void The_global_pause_pauses_and_resumes_every_voice()
    {
        var (host, rec) = Rig();
        using var _ = host;
        AudioSource a = Source("a", Clip("loop a"));
        AudioSource b = Source("b", Clip("loop b"));
        a.Play();
        b.Play();
        // Two seconds long, so that the shot is still sounding when the pause comes and counts as
        // the third voice.
        host.Engine.Audio.PlayOneShot(Clip("shot", 2f), 1f);
        host.Frame();
        Assert.Equal(3, rec.Events.Count(e => e.Kind == AudioEventKind.Start));

        AudioListener.Pause = true;
        host.Frames(3);
        // Three frames pass while paused, yet each voice is paused once, not once per frame.
        Assert.Equal(3, rec.Events.Count(e => e.Kind == AudioEventKind.Pause));
        // Nothing new starts while paused.
        Assert.False(host.Engine.Audio.PlayOneShot(Clip("other"), 1f));

        AudioListener.Pause = false;
        host.Frame();
        Assert.Equal(3, rec.Events.Count(e => e.Kind == AudioEventKind.Resume));
        // Still three starts: resuming continues the old voices, and the sound refused during the
        // pause was not queued for later.
        Assert.Equal(3, rec.Events.Count(e => e.Kind == AudioEventKind.Start));
    }

    [Fact]
    public void A_muted_channel_plays_nothing_and_the_rest_still_sounds()
    {
        var (host, rec) = Rig();
        using var _ = host;
        host.Engine.Audio.MusicVolume = 0f;
        AudioSource music = Source("music", Clip("tune"), channel: AudioChannel.Music);
        AudioSource engine = Source("engine", Clip("hum"));
        music.Play();
        engine.Play();
        host.Frames(5);
        Assert.Equal(0, Starts(rec, "tune"));
        Assert.Equal(1, Starts(rec, "hum"));

        // Turned up again, the loop comes back; turned to 0 it stops.
        host.Engine.Audio.MusicVolume = 0.5f;
        host.Frame();
        // The muted loop had no voice until now, so this is its first start, at full source volume
        // times the channel's 0.5.
        AudioEvent start = rec.Events.Single(e => e.Kind == AudioEventKind.Start && e.Clip == "tune");
        Assert.Equal(0.5f, start.Gain, 3);
        host.Engine.Audio.MasterVolume = 0f;
        host.Frame();
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Stop && e.Clip == "tune");
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Stop && e.Clip == "hum");
        Assert.DoesNotContain(rec.Events, e => e.Kind == AudioEventKind.Start && e.Gain <= 0f);
    }

    [Fact]
    public void A_sound_silent_when_it_starts_is_not_played_late()
    {
        var (host, rec) = Rig();
        using var _ = host;
        host.Engine.Audio.EffectsVolume = 0f;
        // Not looping is what matters here. A muted loop joins in when the volume rises, but a
        // single sound that began in silence would be heard out of step with its cause.
        AudioSource once = Source("once", Clip("bang", 1f), loop: false);
        once.Play();
        host.Frames(5);
        host.Engine.Audio.EffectsVolume = 1f;
        host.Frames(5);
        Assert.Equal(0, Starts(rec, "bang"));
    }

    [Fact]
    public void The_one_shot_pool_gives_a_busy_voice_only_to_a_more_important_or_louder_sound()
    {
        var (host, rec) = Rig();
        using var _ = host;
        AudioSystem audio = host.Engine.Audio;
        // Fills the pool with equally loud sounds of the lowest priority used here. The names
        // differ because one clip started many times at once would take a single voice.
        for (int i = 0; i < AudioSystem.OneShotVoices; i++)
            Assert.True(audio.PlayOneShot(Clip("stone" + i, 2f), 0.5f, priority: 0));
        host.Frame();
        Assert.Equal(AudioSystem.OneShotVoices, audio.OneShotsPlaying);

        // Against busy voices at 0.5 and priority 0, a gain of 0.3 is refused and 0.9 displaces
        // one. The truck gets in at only 0.2 because its higher priority counts before loudness.
        Assert.False(audio.PlayOneShot(Clip("quiet stone", 2f), 0.3f, priority: 0));
        Assert.True(audio.PlayOneShot(Clip("loud stone", 2f), 0.9f, priority: 0));
        Assert.True(audio.PlayOneShot(Clip("truck", 2f), 0.2f, priority: 2));
        host.Frame();

        Assert.Equal(AudioSystem.OneShotVoices, audio.OneShotsPlaying);
        Assert.Equal(0, Starts(rec, "quiet stone"));
        Assert.Equal(1, Starts(rec, "loud stone"));
        Assert.Equal(1, Starts(rec, "truck"));
        // The refused stone alone accounts for one drop; the test leaves open whether displaced
        // sounds are counted too.
        Assert.True(audio.OneShotsDropped >= 1);
    }

    [Fact]
    public void The_same_clip_landing_many_times_at_once_takes_one_voice()
    {
        var (host, rec) = Rig();
        using var _ = host;
        AudioClip knock = Clip("knock", 0.3f);
        int started = 0;
        for (int i = 0; i < 100; i++)
            if (host.Engine.Audio.PlayOneShot(knock, 0.5f + i * 0.001f))
                started++;
        host.Frame();
        Assert.Equal(1, started);
        Assert.Equal(1, Starts(rec, "knock"));

        // Later impacts of the same clip sound again.
        host.Frames(3);
        Assert.True(host.Engine.Audio.PlayOneShot(knock, 0.5f));
    }

    [Fact]
    public void One_shots_end_by_themselves_and_free_their_voice()
    {
        var (host, rec) = Rig();
        using var _ = host;
        host.Engine.Audio.PlayOneShot(Clip("blip", 0.1f), 1f);
        host.Frame();
        Assert.Equal(1, host.Engine.Audio.OneShotsPlaying);
        // Ten frames outlast the clip's 0.1 s, and nothing but the passing of time stops it.
        host.Frames(10);
        Assert.Equal(0, host.Engine.Audio.OneShotsPlaying);
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Stop && e.Clip == "blip");
    }

    [Fact]
    public void Without_a_backend_nothing_is_mixed_and_sources_still_keep_time()
    {
        using var host = new HeadlessHost();
        Assert.Null(host.Engine.Audio.Backend);
        Assert.False(host.Engine.Audio.PlayOneShot(Clip("x"), 1f));
        AudioSource s = Source("s", Clip("y", 0.1f), loop: false);
        s.Play();
        host.Frames(6);
        // Playback time is counted by the engine and not the device, so code that waits for a
        // sound to end works without one too.
        Assert.False(s.IsPlaying);
    }
}

public class SoundDeviceProbeTests
{
    /// <summary>
    /// Any one sign is enough: a listed card, a PulseAudio socket or a configured server. The last
    /// case shows that a server outweighs a list saying there are no cards.
    /// </summary>
    [Theory]
    [InlineData("--- no soundcards ---", false, false, false)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH", false, false, true)]
    [InlineData(null, false, false, false)]
    [InlineData(null, true, false, true)]
    [InlineData("--- no soundcards ---", false, true, true)]
    public void The_device_is_opened_only_where_there_is_something_to_play_to(string? cards, bool pulseSocket, bool pulseServer, bool expected)
    {
        // The card list and the socket path belong to Linux; elsewhere the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        string dir = Path.Combine(Path.GetTempPath(), "groundwork-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "pulse"));
        string cardsFile = Path.Combine(dir, "cards");
        // With null the file is never created, which covers a machine that has no card list at
        // all.
        if (cards != null)
            File.WriteAllText(cardsFile, cards + "\n");
        if (pulseSocket)
            File.WriteAllText(Path.Combine(dir, "pulse", "native"), "");
        // Replaces the real environment, so the sound setup of the machine running the tests can't
        // sway the result. The runtime directory is always given, so the socket case depends only
        // on whether pulse/native exists.
        string? Env(string name) => name switch
        {
            "XDG_RUNTIME_DIR" => dir,
            "PULSE_SERVER" => pulseServer ? "unix:/tmp/pulse" : null,
            _ => null,
        };
        Assert.Equal(expected, RaylibAudioBackend.SoundOutputLikely(Env, cardsFile));
    }
}
