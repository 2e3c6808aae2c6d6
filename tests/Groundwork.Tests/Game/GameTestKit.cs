using Xunit;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Tests.Game;

/// <summary>Hosts with a store file of their own, and a gameplay manager wired to plain panel objects.</summary>
internal static class GameTestKit
{
    /// <summary>
    /// Each call gives a fresh folder, so tests do not share progress. Call it once and pass the
    /// same path to two hosts to imitate a restart.
    /// </summary>
    public static string NewStorePath() => Path.Combine(Path.GetTempPath(), "groundwork-tests", Guid.NewGuid().ToString("N"), "store.txt");

    public static HeadlessHost Host(string? storePath = null, float frameTime = 0.02f) =>
        new(new EngineOptions { StorePath = storePath, SettingsPath = SettingsBeside(storePath), ThrowOnComponentException = true, EchoLogToConsole = false }, frameTime);

    /// <summary>The settings file of a test's store: in the store's own folder, so a restart on the same store finds both.</summary>
    public static string? SettingsBeside(string? storePath) => storePath == null ? null : Path.Combine(Path.GetDirectoryName(storePath)!, "settings.txt");

    /// <summary>Every level of the game, for a theory that runs once per level.</summary>
    public static TheoryData<int> EveryLevel()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= Groundwork.Content.Scenes.LevelBuilders.All.Count; level++)
            data.Add(level);
        return data;
    }

    /// <summary>A host with the game's scenes and the scene of play loaded at <paramref name="level"/> (briefing still up).</summary>
    public static HeadlessHost PlayScene(int level)
    {
        HeadlessHost host = Host(NewStorePath());
        Groundwork.Content.GameContent.Register(host.Engine.Scenes);
        Preferences.Instance.LevelUnlock = level;
        Preferences.Instance.Level = level;
        host.Engine.Scenes.LoadScene(Groundwork.Content.Scenes.GameplayScene.Name);
        host.Frames(3);
        return host;
    }

    /// <summary>
    /// Calls the zone's handler directly, so neither collider has to move or overlap.
    /// </summary>
    public static void Trigger(Behaviour zone, Collider other) => zone.CallTriggerEnter(other);

    public static void TriggerExit(Behaviour zone, Collider other) => zone.CallTriggerExit(other);

    /// <summary>A collider tagged <paramref name="tag"/> that is a direct child of a vehicle root with body and controller.</summary>
    public static (GameObject vehicle, Collider collider) Vehicle(string tag, string name = "Vehicle")
    {
        var root = new GameObject(name);
        // Floats where it is put: these cases are about the zones, not about a vehicle falling off a missing ground.
        root.AddComponent<RigidBody>().UseGravity = false;
        root.AddComponent<VehicleController>().PlayerControl = true;
        // The tag sits on the child with the collider and not on the root, so zones must find the
        // body and controller through the parent.
        var child = new GameObject("Part", root.Transform) { Tag = tag };
        return (root, child.AddComponent<BoxCollider>());
    }

    /// <summary>
    /// Counts whole-line matches only: "Level Complete" does not count "Level Complete Fun".
    /// </summary>
    public static int Count(this IReadOnlyList<string> lines, string line) => lines.Count(l => l == line);
}

/// <summary>A gameplay manager with every panel and rig object, and a level manager with a number of groups.</summary>
internal sealed class ManagerRig
{
    public readonly GameManager Gm;
    public readonly LevelManager Lm;
    public readonly List<GameObject> Groups = new();
    public readonly List<GameObject> Vehicles = new();

    /// <summary>
    /// Needs a running host. The preferences are written before either manager wakes; pass start:
    /// false to change the wiring first and call Start yourself.
    /// </summary>
    public ManagerRig(int levels, int storedLevel, int unlocked = 1, bool start = true)
    {
        Preferences.Instance.Level = storedLevel;
        Preferences.Instance.LevelUnlock = unlocked;
        var lmObject = new GameObject("LevelManager");
        lmObject.SetActive(false);
        Lm = lmObject.AddComponent<LevelManager>();
        for (int i = 0; i < levels; i++)
        {
            var g = new GameObject("Level" + (i + 1));
            g.SetActive(false);
            Groups.Add(g);
            Lm.Levels.Add(g);
            Lm.playerSpawns.Add(new GameObject("Spawn" + (i + 1)));
        }
        var gmObject = new GameObject("GameManager");
        gmObject.SetActive(false);
        Gm = gmObject.AddComponent<GameManager>();
        Gm.pnLevelComplete = Off("pnLevelComplete");
        Gm.pnGamePlay = new GameObject("pnGamePlay");
        Gm.pnGameOver = Off("pnGameOver");
        Gm.pnPause = Off("pnPause");
        Gm.pnGameComplete = Off("pnGameComplete");
        Gm.pnPleaseWait = Off("pnPleaseWait");
        Gm.blackscreen = new GameObject("blackscreen");
        Gm.levelManager = Lm;
        Gm.rcc_cam = new GameObject("rcc_cam");
        Gm.cam = Gm.rcc_cam.AddComponent<FollowCamera>();
        // Each object is named after the public field it fills. A field that is renamed or made
        // non-public is not found, and the rig then fails with a null reference.
        foreach (string n in new[] { "Car1", "Car2", "Car3", "Car3_Cam", "b1", "b2", "talk_cam", "saman", "l3cam", "path", "controls", "drcontrols", "cf" })
            typeof(GameManager).GetField(n)!.SetValue(Gm, Off(n));
        Gm.Car3!.AddComponent<AnimationController>();
        Gm.tp1 = new GameObject("tp1");
        Gm.tp2 = new GameObject("tp2");
        // Always ten vehicles, whatever the level count, so a level above ten has no vehicle here.
        for (int i = 0; i < 10; i++)
        {
            var v = new GameObject("Vehicle" + (i + 1));
            v.AddComponent<VehicleController>();
            Vehicles.Add(v);
            Gm.vehicle.Add(v);
        }
        for (int i = 0; i < 4; i++)
            Gm.PromoIcon.Add(Off("Promo" + i));
        if (start)
            Start();
    }

    /// <summary>
    /// The level manager wakes first, so the level it settles on is there when the game manager
    /// sets up.
    /// </summary>
    public void Start()
    {
        Lm.GameObject.SetActive(true);
        Gm.GameObject.SetActive(true);
    }

    public VehicleController Controller(int index) => Vehicles[index].GetComponent<VehicleController>()!;

    private static GameObject Off(string name)
    {
        // Starting inactive means that a later active state was caused by the code under test.
        var g = new GameObject(name);
        g.SetActive(false);
        return g;
    }
}
