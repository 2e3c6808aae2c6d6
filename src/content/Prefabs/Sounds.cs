using Groundwork.Game.Machines;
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

    /// <summary>
    /// Each level's place in the mix, in dB, from its scripted run heard through the mix: levels whose machines
    /// run near the camera most of the time (the craft's thruster above all) come down, levels of long quiet
    /// walks and distant work come up, so every level sounds about as loud as the others. A trim moves the whole
    /// level, so its impacts and stingers stand as far above its average as before.
    /// </summary>
    private static readonly float[] levelTrimDb =
    [
        3f, 0f, 0f, 0f, 0f, -5f, 0f, -6f, 0f, 4f,
        0f, 6f, 5f, 3f, 0f, 0f, 0f, 0f, -13f,
    ];

    public static float LevelTrimDb(int level) => level >= 1 && level <= levelTrimDb.Length ? levelTrimDb[level - 1] : 0f;

    /// <summary>Puts the level's trim on its group, heard while the level is played.</summary>
    public static MixTrim Balance(GameObject group, int level)
    {
        MixTrim t = group.AddComponent<MixTrim>();
        t.Decibels = LevelTrimDb(level);
        return t;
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

    /// <summary>
    /// Gives every machine of a level group the sounds its kind makes, whatever prefab built it: an engine for each
    /// driven machine, hydraulics for the joints each controller moves (with the axes that move them), a winch for
    /// every reeling rope, a hum for a magnet, a click for couplings and rope-end attachments, the pour of a mixer's
    /// chute. Parts that already have their sound are left as they are, so calling it twice changes nothing.
    /// </summary>
    public static void Dress(GameObject group)
    {
        var vehicles = new List<VehicleController>();
        group.GetComponentsInChildren(vehicles, includeInactive: true);
        foreach (VehicleController v in vehicles)
            if (v.GetComponent<EngineSound>() == null)
                Engine(v.GameObject, EngineCharacter.Diesel, tracked: v.SkidSteer, reverseAlarm: !v.SkidSteer);

        var behaviours = new List<Behaviour>();
        group.GetComponentsInChildren(behaviours, includeInactive: true);
        foreach (Behaviour b in behaviours)
        {
            switch (b)
            {
                case ExcavatorControl e:
                    Joints(e, null, [e.body, e.lBow, e.arm, e.hand], "ExcvatorBody", "ExcvatorArm", "ExcvatorForeArm", "ExcvatorHand");
                    break;
                case CompactExcavatorControl c:
                    Joints(c, null, [c.lBow, c.arm, c.hand], "ExcvatorArm", "ExcvatorForeArm", "ExcvatorHand");
                    break;
                case ExcavatorCutterControl x:
                    Joints(x, null, [x.body, x.lBow, x.arm], "ExcvatorBody", "ExcvatorArm", "ExcvatorForeArm");
                    break;
                case BullDozerControls d:
                    Joints(d, null, [d.arm, d.hand], "BulldozerArm", "BulldozerHand");
                    break;
                case Driller d:
                    Joints(d, null, [d.arm, d.drill], d.arm_ver, d.drill_hor, d.drill_ver);
                    break;
                case MobileCrane m:
                    Joints(m, null, [m.body, m.lBow, m.arm2, m.arm3], m.bodycontroll, m.LBowRotation, m.ArmEx);
                    break;
                case MobileCraning m:
                    Joints(m, null, [m.body, m.lBow, m.arm2, m.arm3], "bodycontroll", "LBowRotation", "ArmEx");
                    break;
                case MobileCran m:
                    Joints(m, null, [m.body, m.cranRod], m.bodycontroll, m.RopeTrollycontroll);
                    break;
                case CraneControll c:
                    Joints(c, null, [c.rotateArm, c.extenderArm]);
                    break;
                case ShipBuildingCrane s:
                    Joints(s, null, [s.body1, s.body2, s.rope], s.body1_axis, s.body2_axis, s.rope_axis);
                    break;
                case RobotArmControl r:
                    Joints(r, SynthClips.ElectricWhine, [r.hand], r.leftright, r.updown, r.forback);
                    break;
                case Mixture m:
                    // The drum turns all the time; only the chute and the swing arm are hydraulic.
                    Joints(m, null, [m.body, m.body3], "Mixture");
                    if (m.particle != null && m.particle.GetComponent<SoundWhile>() == null)
                        Pour(m.particle);
                    break;
                case RopeController rc when rc.GetComponent<Rope>() is Rope rope && rc.GetComponent<SoundWhile>() == null:
                    While(rc.GameObject, SynthClips.Reel, () => rope.TargetVelocity != 0f && rc.IsActiveAndEnabled, 0.5f);
                    break;
                case Magnet mg when mg.GetComponent<SoundWhile>() == null:
                    While(mg.GameObject, SynthClips.MagnetHum, () => mg.IsActiveAndEnabled, 0.35f);
                    break;
                case AttachOnCollision_QR2 a when a.attachSound == null:
                    AudioSource click = a.GameObject.AddComponent<AudioSource>();
                    click.Clip = SynthClips.CouplingClick;
                    click.Spatial = true;
                    click.Volume = 0.8f;
                    a.attachSound = click;
                    break;
                case Groundwork.Game.Core.Timer t when !Ticks(t.GameObject):
                    LastSeconds(t.GameObject, () => t.seconds);
                    break;
                case Connectable c when c.GetComponent<SoundWhen>() == null:
                    SoundWhen w = c.GameObject.AddComponent<SoundWhen>();
                    w.Clip = SynthClips.CouplingClick;
                    w.Condition = () => c.isConnect;
                    break;
            }
        }
    }

    private static bool Ticks(GameObject on)
    {
        foreach (SoundWhile w in on.GetComponents<SoundWhile>())
            if (ReferenceEquals(w.Clip, SynthClips.CountdownTick))
                return true;
        return false;
    }

    private static void Joints(Behaviour controller, AudioClip? clip, GameObject?[] joints, params string[] axes)
    {
        if (controller.GetComponentInParent<HydraulicSound>() != null || controller.GetComponentInChildren<HydraulicSound>(true) != null)
            return;
        var list = new List<Transform?>();
        foreach (GameObject? j in joints)
            list.Add(j?.Transform);
        var named = new List<string>();
        foreach (string a in axes)
            if (!string.IsNullOrEmpty(a))
                named.Add(a);
        HydraulicSound h = Hydraulics(controller.GameObject, list, named.ToArray());
        if (clip != null)
            h.Clip = clip;
    }
}
