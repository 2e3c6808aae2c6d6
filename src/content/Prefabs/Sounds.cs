using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>
/// Gives machines, loads, panels and scenes their sounds in one look: how loud each kind is, which clip, which
/// priority in the one-shot pool (vehicles over pallets over stones), so every level sounds alike.
/// </summary>
public static class Sounds
{
    public const int StonePriority = 0, LoadPriority = 1, VehiclePriority = 2;

    /// <summary>The engine voice of a driven machine (its <see cref="VehicleController"/> is on <paramref name="root"/>).</summary>
    public static EngineSound Engine(GameObject root, EngineCharacter character = EngineCharacter.Diesel, bool tracked = false, bool reverseAlarm = false)
    {
        EngineSound e = root.AddComponent<EngineSound>();
        e.Character = character;
        e.Tracked = tracked;
        e.ReverseAlarm = reverseAlarm;
        Impacts(root, SynthClips.Impact, 0.9f, VehiclePriority, minSpeed: 2f, fullSpeed: 10f);
        return e;
    }

    /// <summary>The hydraulic whine of a machine's moving parts, with the end-stop clunk for the axes that drive them.</summary>
    public static HydraulicSound Hydraulics(GameObject root, IEnumerable<Transform?> joints, params string[] axes)
    {
        HydraulicSound h = root.AddComponent<HydraulicSound>();
        foreach (Transform? j in joints)
            if (j != null)
                h.Joints.Add(j);
        h.AxisNames.AddRange(axes);
        return h;
    }

    /// <summary>Knocks when <paramref name="on"/> lands or hits something.</summary>
    public static ImpactSound Impacts(GameObject on, AudioClip clip, float volume, int priority, float minSpeed = 1f, float fullSpeed = 8f)
    {
        ImpactSound s = on.AddComponent<ImpactSound>();
        s.Clip = clip;
        s.Volume = volume;
        s.Priority = priority;
        s.MinSpeed = minSpeed;
        s.FullSpeed = fullSpeed;
        return s;
    }

    /// <summary>Stones and gravel knocking as they land.</summary>
    public static ImpactSound Stone(GameObject stone) => Impacts(stone, SynthClips.StoneKnock, 0.45f, StonePriority, minSpeed: 1.5f);

    /// <summary>A loop at <paramref name="on"/> while <paramref name="condition"/> holds.</summary>
    public static SoundWhile While(GameObject on, AudioClip clip, Func<bool> condition, float volume = 0.6f, bool spatial = true)
    {
        SoundWhile w = on.AddComponent<SoundWhile>();
        w.Clip = clip;
        w.Condition = condition;
        w.Volume = volume;
        w.Spatial = spatial;
        return w;
    }

    /// <summary>Pouring gravel, sand or cement while the emitter flows.</summary>
    public static SoundWhile Pour(ParticleEmitter emitter, float volume = 0.55f) =>
        While(emitter.GameObject, SynthClips.Pour, () => emitter.Emitting && emitter.IsActiveAndEnabled, volume);

    /// <summary>A short sound each time <paramref name="panel"/> comes on (stingers of the end panels).</summary>
    public static AudioSource OnShow(GameObject panel, AudioClip clip, float volume = 0.8f)
    {
        AudioSource s = panel.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.PlayOnEnable = true;
        return s;
    }

    /// <summary>A quiet site ambience that plays while the level group is on.</summary>
    public static AudioSource Ambience(GameObject group, float volume = 0.18f)
    {
        AudioSource s = group.AddComponent<AudioSource>();
        s.Clip = SynthClips.SiteAmbience;
        s.Loop = true;
        s.Volume = volume;
        s.PlayOnEnable = true;
        return s;
    }

    /// <summary>The menu's music loop, on the music channel.</summary>
    public static AudioSource Music(GameObject on, float volume = 0.5f)
    {
        AudioSource s = on.AddComponent<AudioSource>();
        s.Clip = SynthClips.MenuMusic;
        s.Loop = true;
        s.Volume = volume;
        s.Channel = AudioChannel.Music;
        s.PlayOnEnable = true;
        return s;
    }

    /// <summary>Ticks once a second through the last ten seconds of a countdown that reads <paramref name="secondsLeft"/>.</summary>
    public static SoundWhile LastSeconds(GameObject on, Func<int> secondsLeft) =>
        While(on, SynthClips.CountdownTick, () => secondsLeft() is > 0 and <= 10, 0.5f, spatial: false);
}
