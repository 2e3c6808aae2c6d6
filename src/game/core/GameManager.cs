using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>
/// Runs one visit to the gameplay scene: sets up the stored level, owns its end (the first of
/// <see cref="LevelComplete"/> and <see cref="GameOver"/> decides), pauses, resumes and leaves.
/// </summary>
public class GameManager : Behaviour
{
    public GameObject? pnLevelComplete;
    public GameObject? pnGamePlay;
    public GameObject? pnGameOver;
    public GameObject? pnPause;
    public GameObject? pnGameComplete;
    public GameObject? pnPleaseWait;
    public GameObject? blackscreen;
    public LevelManager? levelManager;
    public bool isCompleted;
    public bool isOver;
    public List<GameObject?> vehicle = new();
    public GameObject? rcc_cam;
    public static GameManager? instance;
    public FollowCamera? cam;
    public GameObject? Car1, Car2, Car3;
    public GameObject? Car3_Cam;
    public GameObject? b1, b2;
    public GameObject? talk_cam;
    public GameObject? saman;
    public GameObject? l3cam;
    public GameObject? tp1, tp2;
    public GameObject? path;
    public GameObject? controls;
    public GameObject? drcontrols;
    public GameObject? cf;
    public List<GameObject?> PromoIcon = new();

    protected override void Awake() => instance = this;

    public void LevelComplete()
    {
        if (isCompleted)
            return;
        isCompleted = true;
        Log.Write("Level Complete Fun");
        if (isOver)
            return;
    }

    public void GameOver()
    {
        if (isOver)
            return;
        isOver = true;
        Log.Write("Game Over Fun");
        if (isCompleted)
            return;
    }
}
