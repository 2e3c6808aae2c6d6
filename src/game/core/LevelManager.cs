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
}
