using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Scenes;

/// <summary>What a level builder gets: its (switched off) group, the scene's managers and the shared rig.</summary>
public sealed class LevelContext
{
    internal LevelContext(int level, GameObject group, GameObject spawn, GameObject hud, GameplaySceneParts parts)
    {
        Level = level;
        Group = group;
        Spawn = spawn;
        Hud = hud;
        Parts = parts;
    }

    public int Level { get; }

    /// <summary>The level group; off until the level manager switches it on. Build everything of the level below it.</summary>
    public GameObject Group { get; }

    public Transform Root => Group.Transform;

    /// <summary>The spawn marker of the level (a child of the group); place and turn it where the player starts.</summary>
    public GameObject Spawn { get; }

    /// <summary>
    /// The level's own part of the in-play interface (under the in-play panel, shown when the level starts):
    /// put its labels, gauges and buttons here.
    /// </summary>
    public GameObject Hud { get; }

    public GameplaySceneParts Parts { get; }

    public GameManager Manager => Parts.Manager;
    public LevelManager LevelManager => Parts.LevelManager;
    public MissionUI MissionUI => Parts.MissionUI;

    /// <summary>The shared driving controls (hold buttons for "Vertical", "Horizontal", "Brake").</summary>
    public GameObject Controls => Parts.Controls;

    /// <summary>The shared digging-controls panel; excavator levels add their hold buttons to it.</summary>
    public GameObject DiggingControls => Parts.DiggingControls;

    /// <summary>The follow-camera rig and its component.</summary>
    public GameObject CameraRig => Parts.CameraRig;
    public FollowCamera FollowCamera => Parts.FollowCamera;

    /// <summary>The briefing text of this level.</summary>
    public string Briefing
    {
        get => MissionUI.missions[Level - 1];
        set => MissionUI.missions[Level - 1] = value;
    }

    /// <summary>
    /// Declares the axes the level plays with (sets from <see cref="GameKeys"/>, e.g. <c>GameKeys.Driving</c>,
    /// <c>GameKeys.Excavator</c>) and the table buttons it shows (<c>GameKeys.Unload</c>...). While the level is
    /// on only these axes are fed from keys and gamepad; a test checks that no key drives two of them. Calls add up.
    /// </summary>
    public void UseKeys(IEnumerable<string> axes, params string[] buttons)
    {
        LevelKeys k = Group.GetComponent<LevelKeys>() ?? Group.AddComponent<LevelKeys>();
        foreach (string a in axes)
            if (!k.axes.Contains(a))
                k.axes.Add(a);
        foreach (string b in buttons)
            if (!k.buttons.Contains(b))
                k.buttons.Add(b);
    }

    /// <summary>
    /// Names in the level's key list what the key of axis or button <paramref name="name"/> does here, where it is
    /// not what it does on every machine (the unload key uncoupling a trailer).
    /// </summary>
    public void KeyWords(string name, string words)
    {
        LevelKeys k = Group.GetComponent<LevelKeys>() ?? Group.AddComponent<LevelKeys>();
        k.words[name] = words;
    }

    /// <summary>Makes <paramref name="machine"/> the player machine of this level (entry level - 1 of the manager's list).</summary>
    public void SetVehicle(GameObject machine) => Manager.vehicle[Level - 1] = machine;
}
