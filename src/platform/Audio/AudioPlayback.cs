using Raylib_cs;

namespace Groundwork.Platform;

public sealed partial class AudioSource
{
    /// <summary>Bumped by every Play, so the device restarts a clip that is played again while it still sounds.</summary>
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
        PlaybackTime += Time.UnscaledDeltaTime;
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

/// <summary>What the sound device plays for one source.</summary>
internal sealed class DeviceVoice
{
    public Sound Sound;
    public AudioClip? Clip;
    public int PlayCount = -1;
}

public sealed partial class AudioSystem
{
    private readonly List<AudioSource> sources = new();
    private readonly Dictionary<AudioSource, DeviceVoice> voices = new();
    private readonly Dictionary<AudioClip, Sound> clipSounds = new();
    private bool deviceOpen;
    private bool wasPaused;

    /// <summary>Whether sound reaches a device. False headless, and on a machine without one (the game is then silent).</summary>
    public bool HasDevice => deviceOpen;

    public IReadOnlyList<AudioSource> Sources => sources;

    internal void Register(AudioSource s)
    {
        if (!sources.Contains(s))
            sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        sources.Remove(s);
        if (voices.TryGetValue(s, out DeviceVoice? v))
        {
            if (deviceOpen)
            {
                Raylib.StopSound(v.Sound);
                Raylib.UnloadSoundAlias(v.Sound);
            }
            voices.Remove(s);
        }
    }

    /// <summary>Opens the sound device. Only the desktop host calls this; failure leaves the game silent.</summary>
    public bool OpenDevice()
    {
        if (deviceOpen)
            return true;
        try
        {
            Raylib.InitAudioDevice();
            deviceOpen = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            deviceOpen = false;
        }
        return deviceOpen;
    }

    /// <summary>Brings the device in line with the sources: starts, restarts, stops, volume and the global pause.</summary>
    public void SyncDevice()
    {
        if (!deviceOpen)
            return;
        bool pauseChanged = wasPaused != Paused;
        wasPaused = Paused;
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource s = sources[i];
            AudioClip? clip = s.Clip;
            if (clip == null || clip.Samples.Length == 0)
                continue;
            if (!voices.TryGetValue(s, out DeviceVoice? v))
            {
                if (!s.IsPlaying)
                    continue;
                voices[s] = v = new DeviceVoice();
            }
            if (v.Clip != clip)
            {
                if (v.Clip != null)
                {
                    Raylib.StopSound(v.Sound);
                    Raylib.UnloadSoundAlias(v.Sound);
                }
                v.Sound = Raylib.LoadSoundAlias(SoundOf(clip));
                v.Clip = clip;
                v.PlayCount = -1;
            }
            Raylib.SetSoundVolume(v.Sound, s.Volume);
            if (!s.IsPlaying)
            {
                if (Raylib.IsSoundPlaying(v.Sound))
                    Raylib.StopSound(v.Sound);
                continue;
            }
            if (Paused)
            {
                if (pauseChanged)
                    Raylib.PauseSound(v.Sound);
                continue;
            }
            if (pauseChanged && v.PlayCount == s.PlayCount)
                Raylib.ResumeSound(v.Sound);
            if (v.PlayCount != s.PlayCount || (s.Loop && !Raylib.IsSoundPlaying(v.Sound)))
            {
                Raylib.PlaySound(v.Sound);
                v.PlayCount = s.PlayCount;
            }
        }
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (clipSounds.TryGetValue(clip, out Sound snd))
            return snd;
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            snd = Raylib.LoadSoundFromWave(wave);
        }
        clipSounds[clip] = snd;
        return snd;
    }

    partial void DisposeDevice()
    {
        if (!deviceOpen)
            return;
        foreach (DeviceVoice v in voices.Values)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        voices.Clear();
        foreach (Sound s in clipSounds.Values)
            Raylib.UnloadSound(s);
        clipSounds.Clear();
        Raylib.CloseAudioDevice();
        deviceOpen = false;
    }
}
