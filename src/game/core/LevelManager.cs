using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>Switches on the level group of the stored level and places the player at its spawn point.</summary>
public class LevelManager : Behaviour
{
    public List<GameObject?> Levels = new();
    public GameObject? Player;
    public bool respawnPlayer;
    public List<GameObject?> playerSpawns = new();
    public int curLevel;
    public bool testLevel;
    public int testLevelNum = 1;

    /// <summary>
    /// A stored level outside 1..count (a tampered or stale record) is read as the nearest level that exists,
    /// so per-level lists are never indexed out of range. With no levels at all the value is left alone.
    /// </summary>
    public static int ClampLevel(int level, int count)
    {
        if (count <= 0)
            return level;
        return Math.Clamp(level, 1, count);
    }

    // Test mode is written here, before any start step of the scene, so the manager and the briefing see it too.
    protected override void Awake()
    {
        if (testLevel)
            Preferences.Instance.Level = testLevelNum;
    }

    protected override void Start()
    {
        curLevel = testLevel ? testLevelNum : Preferences.Instance.Level;
        curLevel = ClampLevel(curLevel, Levels.Count);
        int index = curLevel - 1;

        if (Player != null && respawnPlayer && index >= 0 && index < playerSpawns.Count && playerSpawns[index] is { } spawn)
        {
            Player.Transform.Position = spawn.Transform.Position;
            Player.Transform.Rotation = spawn.Transform.Rotation;
        }

        if (index >= 0 && index < Levels.Count)
            Levels[index]?.SetActive(true);

        Log.Write("level " + Preferences.Instance.Level);
    }
}
