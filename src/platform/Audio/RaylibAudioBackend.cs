using Raylib_cs;

namespace Groundwork.Platform;

/// <summary>The sound device through raylib: one sound alias per voice over one loaded sound per clip.</summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioVoice, (Sound Alias, AudioClip Clip)> aliases = new();
    private readonly Dictionary<AudioClip, Sound> clipSounds = new();

    private RaylibAudioBackend() { }

    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
                return new RaylibAudioBackend();
            Raylib.CloseAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return null;
    }

    public void Start(AudioVoice voice)
    {
        if (Alias(voice) is Sound s)
            Raylib.PlaySound(s);
    }

    public void Stop(AudioVoice voice)
    {
        if (aliases.TryGetValue(voice, out var a))
            Raylib.StopSound(a.Alias);
    }

    public void Pause(AudioVoice voice)
    {
        if (aliases.TryGetValue(voice, out var a))
            Raylib.PauseSound(a.Alias);
    }

    public void Resume(AudioVoice voice)
    {
        if (aliases.TryGetValue(voice, out var a))
            Raylib.ResumeSound(a.Alias);
    }

    public void SetParameters(AudioVoice voice, float gain, float pitch, float pan)
    {
        if (Alias(voice) is not Sound s)
            return;
        Raylib.SetSoundVolume(s, gain);
        Raylib.SetSoundPitch(s, pitch);
        // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(s, 0.5f - 0.5f * pan);
    }

    public bool IsPlaying(AudioVoice voice) => aliases.TryGetValue(voice, out var a) && Raylib.IsSoundPlaying(a.Alias);

    public void Release(AudioVoice voice)
    {
        if (!aliases.Remove(voice, out var a))
            return;
        Raylib.StopSound(a.Alias);
        Raylib.UnloadSoundAlias(a.Alias);
    }

    public void Dispose()
    {
        foreach (var a in aliases.Values)
        {
            Raylib.StopSound(a.Alias);
            Raylib.UnloadSoundAlias(a.Alias);
        }
        aliases.Clear();
        foreach (Sound s in clipSounds.Values)
            Raylib.UnloadSound(s);
        clipSounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound? Alias(AudioVoice voice)
    {
        AudioClip? clip = voice.Clip;
        if (clip == null || clip.Samples.Length == 0)
            return null;
        if (aliases.TryGetValue(voice, out var a))
        {
            if (ReferenceEquals(a.Clip, clip))
                return a.Alias;
            Raylib.StopSound(a.Alias);
            Raylib.UnloadSoundAlias(a.Alias);
        }
        Sound alias = Raylib.LoadSoundAlias(SoundOf(clip));
        aliases[voice] = (alias, clip);
        Raylib.SetSoundVolume(alias, voice.Gain);
        Raylib.SetSoundPitch(alias, voice.Pitch);
        Raylib.SetSoundPan(alias, 0.5f - 0.5f * voice.Pan);
        return alias;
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
}
