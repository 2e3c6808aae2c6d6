using System.Numerics;

namespace Groundwork.Platform;

public sealed partial class AudioSource
{
    /// <summary>Bumped by every Play, so the output restarts a clip that is played again while it still sounds.</summary>
    internal int PlayCount;

    protected override void OnEnable()
    {
        Engine.Current.Audio.Register(this);
        if (PlayOnEnable)
            Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Engine.Current.Audio.Unregister(this);
    }

    // Sound runs on the wall of the player's ears, not game time: the time scale does not slow it, only the pause.
    protected override void Update()
    {
        if (!IsPlaying || Clip == null || Engine.Current.Audio.Paused)
            return;
        PlaybackTime += Time.UnscaledDeltaTime * Pitch;
        float length = Clip.Length;
        if (PlaybackTime < length)
            return;
        if (Loop && length > 0f)
            PlaybackTime %= length;
        else
        {
            PlaybackTime = length;
            IsPlaying = false;
        }
    }
}

public sealed partial class AudioSystem
{
    /// <summary>How many short sounds (impacts, clicks, stingers) can sound at once.</summary>
    public const int OneShotVoices = 8;

    /// <summary>The same clip is not started again sooner than this, so a hundred stones landing make one clatter.</summary>
    public const float SameClipInterval = 0.04f;

    private readonly List<AudioSource> sources = new();
    private readonly Dictionary<AudioSource, AudioVoice> voices = new();
    private readonly OneShot[] oneShots = CreateOneShots();
    private IAudioBackend? backend;
    private bool deviceOpen;

    /// <summary>Whether sound reaches a device. False headless, and on a machine without one (the game is then silent).</summary>
    public bool HasDevice => deviceOpen;

    /// <summary>Where voices go: the sound device, a test's recording, or nowhere (then nothing is mixed at all).</summary>
    public IAudioBackend? Backend => backend;

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>One-shots refused because every voice was busy with a more important or louder sound.</summary>
    public int OneShotsDropped { get; private set; }

    /// <summary>Sends the voices to <paramref name="output"/> from now on (a test's recording backend, for example).</summary>
    public void UseBackend(IAudioBackend? output)
    {
        if (ReferenceEquals(output, backend))
            return;
        if (backend != null)
        {
            foreach (AudioVoice v in voices.Values)
                backend.Release(v);
            for (int i = 0; i < oneShots.Length; i++)
                backend.Release(oneShots[i].Voice);
        }
        voices.Clear();
        for (int i = 0; i < oneShots.Length; i++)
            oneShots[i].Reset();
        backend = output;
    }

    internal void Register(AudioSource s)
    {
        if (!sources.Contains(s))
            sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        sources.Remove(s);
        if (voices.Remove(s, out AudioVoice? v) && backend != null)
        {
            if (v.DeviceState != VoiceState.Stopped)
                backend.Stop(v);
            backend.Release(v);
        }
    }

    /// <summary>Opens the sound device. Only the desktop host calls this; failure leaves the game silent.</summary>
    public bool OpenDevice()
    {
        if (deviceOpen)
            return true;
        var device = RaylibAudioBackend.TryOpen();
        if (device == null)
            return false;
        UseBackend(device);
        deviceOpen = true;
        return true;
    }

    /// <summary>
    /// Plays a short sound on the pool of <see cref="OneShotVoices"/> voices, at <paramref name="position"/> in the
    /// world when given. With every voice busy it takes the voice of the least important, quietest sound if that one
    /// matters less than the new one; otherwise the new sound is dropped. False when nothing was started.
    /// </summary>
    public bool PlayOneShot(AudioClip? clip, float volume, int priority = 0, Vector3? position = null, float pitch = 1f)
    {
        if (backend == null || clip == null || clip.SampleCount == 0 || Paused)
            return false;
        float gain = Clamp01(volume) * ChannelVolume(AudioChannel.Effects);
        float pan = 0f;
        if (position is Vector3 at && Listener != null)
        {
            Vector3 ear = Listener.Position;
            gain *= AudioMix.Attenuation(Vector3.Distance(ear, at), 6f, 90f);
            pan = AudioMix.Pan(ear, Listener.Right, at);
        }
        if (!(gain > 0.001f))
            return false;

        double now = Engine.HasCurrent ? Engine.Current.Clock.UnscaledTime : 0;
        OneShot? victim = null;
        for (int i = 0; i < oneShots.Length; i++)
        {
            OneShot o = oneShots[i];
            if (o.Remaining > 0f && ReferenceEquals(o.Voice.Clip, clip) && now - o.StartedAt < SameClipInterval)
            {
                OneShotsDropped++;
                return false;
            }
        }
        for (int i = 0; i < oneShots.Length; i++)
        {
            OneShot o = oneShots[i];
            if (o.Remaining <= 0f)
            {
                victim = o;
                break;
            }
            if (victim == null || o.Priority < victim.Priority || (o.Priority == victim.Priority && o.Voice.Gain < victim.Voice.Gain))
                victim = o;
        }
        if (victim == null)
            return false;
        if (victim.Remaining > 0f && !(priority > victim.Priority || (priority == victim.Priority && gain > victim.Voice.Gain)))
        {
            OneShotsDropped++;
            return false;
        }
        pitch = Math.Clamp(float.IsNaN(pitch) ? 1f : pitch, 0.25f, 4f);
        victim.Voice.Clip = clip;
        victim.Voice.Gain = gain;
        victim.Voice.Pitch = pitch;
        victim.Voice.Pan = pan;
        victim.Priority = priority;
        victim.StartedAt = now;
        victim.Remaining = clip.Length / pitch;
        victim.PlayCount++;
        return true;
    }

    /// <summary>Voices of the pool sounding now (for tests and the debug overlay).</summary>
    public int OneShotsPlaying
    {
        get
        {
            int n = 0;
            for (int i = 0; i < oneShots.Length; i++)
                if (oneShots[i].Remaining > 0f)
                    n++;
            return n;
        }
    }

    /// <summary>
    /// Brings the output in line with the sources and the pool: starts, restarts, stops, gain, pitch, pan and the
    /// global pause. A voice whose gain is 0 (muted channel, far away, volume 0) is not played at all.
    /// </summary>
    // PERF: runs every frame; no allocation once each source has its voice.
    public void SyncDevice()
    {
        IAudioBackend? output = backend;
        if (output == null)
            return;
        bool paused = Paused;
        Transform? ear = Listener;
        if (ear != null && ear.GameObject.IsDestroyed)
            ear = Listener = null;
        Vector3 earPos = ear?.Position ?? Vector3.Zero;
        Vector3 earRight = ear?.Right ?? Vector3.UnitX;

        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource s = sources[i];
            AudioClip? clip = s.Clip;
            if (!voices.TryGetValue(s, out AudioVoice? v))
            {
                if (!s.IsPlaying || clip == null || clip.SampleCount == 0)
                    continue;
                voices[s] = v = new AudioVoice(s.GameObject.Name);
            }
            if (!ReferenceEquals(v.Clip, clip))
            {
                if (v.DeviceState != VoiceState.Stopped)
                    output.Stop(v);
                output.Release(v);
                v.Clip = clip;
                v.DeviceState = VoiceState.Stopped;
                v.DevicePlayCount = -1;
            }
            float gain = s.Volume * ChannelVolume(s.Channel);
            float pan = 0f;
            if (s.Spatial && ear != null)
            {
                Vector3 at = s.Transform.Position;
                gain *= AudioMix.Attenuation(Vector3.Distance(earPos, at), s.MinDistance, s.MaxDistance);
                pan = AudioMix.Pan(earPos, earRight, at);
            }
            v.Gain = gain;
            v.Pitch = s.Pitch;
            v.Pan = pan;
            v.Loop = s.Loop;
            bool wanted = s.IsPlaying && clip != null && clip.SampleCount > 0;
            Apply(output, v, wanted, s.PlayCount, paused);
        }

        float dt = Engine.HasCurrent ? Engine.Current.Clock.UnscaledDeltaTime : 0f;
        for (int i = 0; i < oneShots.Length; i++)
        {
            OneShot o = oneShots[i];
            if (o.Remaining > 0f && !paused)
                o.Remaining -= dt;
            Apply(output, o.Voice, o.Remaining > 0f || o.Voice.DevicePlayCount != o.PlayCount, o.PlayCount, paused);
        }
    }

    private static void Apply(IAudioBackend output, AudioVoice v, bool wanted, int playCount, bool paused)
    {
        if (!wanted || !(v.Gain > 0.001f))
        {
            if (v.DeviceState != VoiceState.Stopped)
            {
                output.Stop(v);
                v.DeviceState = VoiceState.Stopped;
            }
            // A sound that is silent when it should start is not owed later: only loops come back when heard again.
            if (wanted)
                v.DevicePlayCount = playCount;
            return;
        }
        if (paused)
        {
            if (v.DeviceState == VoiceState.Playing)
            {
                output.Pause(v);
                v.DeviceState = VoiceState.Paused;
            }
            return;
        }
        if (v.DeviceState == VoiceState.Paused && v.DevicePlayCount == playCount)
        {
            output.Resume(v);
            v.DeviceState = VoiceState.Playing;
        }
        if (v.Gain != v.SentGain || v.Pitch != v.SentPitch || v.Pan != v.SentPan)
        {
            output.SetParameters(v, v.Gain, v.Pitch, v.Pan);
            v.SentGain = v.Gain;
            v.SentPitch = v.Pitch;
            v.SentPan = v.Pan;
        }
        bool restart = v.DevicePlayCount != playCount;
        bool loopGone = v.Loop && (v.DeviceState != VoiceState.Playing || !output.IsPlaying(v));
        if (restart || loopGone)
        {
            output.Start(v);
            v.DevicePlayCount = playCount;
            v.DeviceState = VoiceState.Playing;
        }
        else if (v.DeviceState == VoiceState.Playing && !v.Loop && !output.IsPlaying(v))
            v.DeviceState = VoiceState.Stopped;
    }

    private static OneShot[] CreateOneShots()
    {
        var a = new OneShot[OneShotVoices];
        for (int i = 0; i < a.Length; i++)
            a[i] = new OneShot(new AudioVoice("one-shot"));
        return a;
    }

    partial void DisposeDevice()
    {
        IAudioBackend? output = backend;
        UseBackend(null);
        output?.Dispose();
        deviceOpen = false;
    }

    private sealed class OneShot
    {
        public OneShot(AudioVoice voice) => Voice = voice;

        public readonly AudioVoice Voice;
        public int Priority;
        public int PlayCount;
        public float Remaining;
        public double StartedAt = double.NegativeInfinity;

        public void Reset()
        {
            Remaining = 0f;
            Voice.DeviceState = VoiceState.Stopped;
            Voice.DevicePlayCount = PlayCount;
        }
    }
}
