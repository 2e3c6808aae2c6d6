/*
 * Plays voices on the sound card by keeping two caches: one loaded raylib sound per clip, holding
 * the samples, and one alias per voice, which shares those samples but has its own volume, pitch,
 * pan and play state. TryOpen is the way in and returns null when no device can be had. Start and
 * SetParameters create a voice's alias on demand through Alias, while Stop, Pause, Resume and
 * IsPlaying only look it up and ignore a voice without one. Release drops one alias; Dispose frees
 * everything and closes the device.
 */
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
        if (!SoundOutputLikely(Environment.GetEnvironmentVariable))
            return null;
        // A missing native library, or one lacking an expected function, surfaces at the first
        // call into it; both end in null like a device that is not ready.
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

    /// <summary>
    /// On Linux, whether there is anything to play to: a sound server's socket or a sound card. Opening the
    /// device without either only fills the terminal with the sound library's complaints before it gives up.
    /// Elsewhere the device is simply tried.
    /// </summary>
    internal static bool SoundOutputLikely(Func<string, string?> env, string procCards = "/proc/asound/cards")
    {
        if (!OperatingSystem.IsLinux())
            return true;
        string? runtime = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        if (!string.IsNullOrEmpty(env("PULSE_SERVER")))
            return true;
        try
        {
            if (!File.Exists(procCards))
                return false;
            string cards = File.ReadAllText(procCards);
            // The kernel's list can exist yet name no card, as in "--- no soundcards ---", so the
            // text is checked as well as the file.
            return cards.Trim().Length > 0 && !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable list proves nothing either way, so the device is tried.
            return true;
        }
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

    /// <summary>
    /// Frees only the voice's alias; the clip's loaded sound stays cached for other voices until
    /// Dispose.
    /// </summary>
    public void Release(AudioVoice voice)
    {
        if (!aliases.Remove(voice, out var a))
            return;
        Raylib.StopSound(a.Alias);
        Raylib.UnloadSoundAlias(a.Alias);
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose samples they share, and the device closes last, once
        // nothing uses it.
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

    /// <summary>
    /// Returns null for a missing or empty clip. A voice whose clip was swapped, as pooled ones can
    /// be, gets its old alias stopped and unloaded and a new one made.
    /// </summary>
    private Sound? Alias(AudioVoice voice)
    {
        AudioClip? clip = voice.Clip;
        if (clip == null || clip.SampleCount == 0)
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
        // A new alias starts at raylib's defaults, so the voice's current mix is applied before
        // Start can play it.
        Raylib.SetSoundVolume(alias, voice.Gain);
        Raylib.SetSoundPitch(alias, voice.Pitch);
        Raylib.SetSoundPan(alias, 0.5f - 0.5f * voice.Pan);
        return alias;
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (clipSounds.TryGetValue(clip, out Sound snd))
            return snd;
        // The pin need only last for the load, because raylib copies the samples into its own
        // buffer. The clip is 16-bit mono, so its array length is also the frame count.
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            snd = Raylib.LoadSoundFromWave(wave);
        }
        clipSounds[clip] = snd;
        return snd;
    }
}
