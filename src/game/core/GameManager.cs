using System.Collections;
using Groundwork.Game.Machines;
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
    /// <summary>The line on the game-over panel that says why the level failed.</summary>
    public Label? txtGameOverReason;
    public GameObject? pnPause;
    public GameObject? pnGameComplete;
    public GameObject? pnPleaseWait;
    public GameObject? blackscreen;
    public LevelManager? levelManager;
    public bool isCompleted;
    public bool isOver;
    public List<GameObject?> vehicle = new();
    public GameObject? rcc_cam;
    private static readonly EngineLocal<GameManager?> ofEngine = new();

    /// <summary>The manager of the current engine's run.</summary>
    public static GameManager? instance { get => ofEngine.Value; set => ofEngine.Value = value; }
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

    protected override void OnDestroy()
    {
        // The manager of a newly loaded scene may have taken the field already; only the current
        // holder may clear it.
        if (instance == this)
            instance = null;
    }

    /// <summary>The level count, which is the length of the level list.</summary>
    public int LevelCount => levelManager != null ? levelManager.Levels.Count : 0;

    protected override void Start()
    {
        // Looked up before the set-up (not after it) so the stored level can be clamped to the levels that exist.
        if (levelManager == null)
            levelManager = Objects.FindFirst<LevelManager>(true);
        // Only the local value is clamped and the stored one stays as it is. With ten levels, a
        // stored 14 sets up level 10.
        int level = LevelManager.ClampLevel(Preferences.Instance.Level, LevelCount);

        Ads.ZentrikSdk.Instance?.ShowBanner();
        SetUpLevel(level);
        // waitlevelComplete leaves the listener paused, so sound has to be released for the new
        // visit.
        AudioListener.Pause = false;
        Off(pnPleaseWait);
        if (levelManager == null)
            levelManager = Objects.FindFirst<LevelManager>(true);
        Ads.ZentrikSdk.Instance?.ShowSequence(1);
        // Shows at most four icons; a shorter list is simply used up.
        for (int i = 0; i < 4 && i < PromoIcon.Count; i++)
            On(PromoIcon[i]);
    }

    /// <summary>
    /// Chooses the start state by level number. Most cases differ only in which controller is
    /// enabled and whether the camera is set to third person. A number without a case changes
    /// nothing here.
    /// </summary>
    private void SetUpLevel(int level)
    {
        switch (level)
        {
            case 1:
                Off(rcc_cam);
                On(Car1);
                Off(Car2);
                // The player camera stays off and control is withheld until the coroutine ends, so
                // the opening cannot be driven through.
                StartCoroutine(Car_2(4.5f));
                break;
            case 2:
                GiveToPlayer(Vehicle(1));
                ThirdPerson();
                break;
            case 3:
                On(l3cam);
                On(saman);
                On(controls);
                // For this level the VehicleController is looked for on the parent of the listed
                // object, not on the object itself.
                SetPlayerControl(Vehicle(2)?.Transform.Parent?.GameObject);
                break;
            case 4:
            case 5:
            {
                GameObject? v = Vehicle(level - 1);
                On(controls);
                On(cf);
                On(drcontrols);
                SetPlayerControl(v);
                // These levels also need the machine's own controller enabled, on top of the
                // ordinary vehicle control; level 10 does the same with its crane.
                Enable(v?.GetComponent<ExcavatorControl>());
                On(rcc_cam);
                Follow(v);
                break;
            }
            case 6:
                GiveToPlayer(Vehicle(5));
                break;
            case 7:
                GiveToPlayer(Vehicle(6));
                ThirdPerson();
                break;
            case 8:
                GiveToPlayer(Vehicle(7));
                break;
            case 9:
                GiveToPlayer(Vehicle(8));
                break;
            case 10:
            {
                GameObject? v = Vehicle(9);
                On(controls);
                SetPlayerControl(v);
                Enable(v?.GetComponent<MobileCrane>());
                On(rcc_cam);
                Follow(v);
                break;
            }
        }
    }

    /// <summary>The level-1 opening: three vehicle stages, two cameras, then the player gets the truck.</summary>
    public IEnumerator Car_2(float duration)
    {
        yield return new WaitForSeconds(duration);
        Off(Car1);
        On(Car2);
        yield return new WaitForSeconds(3f);
        Off(Car2);
        On(Car3);
        On(Car3_Cam);
        yield return new WaitForSeconds(7f);
        AnimationController? anim = Car3?.GetComponent<AnimationController>();
        if (anim != null)
        {
            // Parked where its drive ends, however little of the drive was seen (a skipped opening sees none).
            if (anim.Clip != null && !anim.Clip.Loop)
            {
                anim.PlayTime = Math.Max(anim.PlayTime, anim.Clip.Length);
                anim.Apply();
            }
            anim.Enabled = false;
        }
        On(b1);
        yield return new WaitForSeconds(7f);
        On(b2);
        Off(Car3_Cam);
        On(talk_cam);
        yield return new WaitForSeconds(20f);
        Off(talk_cam);
        Off(tp1);
        Off(tp2);
        On(rcc_cam);
        Follow(Vehicle(0));
        ThirdPerson();
        SetPlayerControl(Vehicle(0));
        On(controls);
        On(path);
    }

    public void LevelComplete()
    {
        if (isCompleted)
            return;
        isCompleted = true;
        Log.Write("Level Complete Fun");
        if (isOver)
            return;
        // The level's group may be switched off in this same step: the panel stands over the last frame of play.
        Engine.Current.App.StillFor = GameObject.Scene;
        StartCoroutine(waitlevelComplete());
    }

    /// <summary>
    /// Fails the level and says why on the game-over panel. The reason is that of the first report of a level
    /// still in play; a later report, or one after completion, only counts as <see cref="GameOver()"/> does.
    /// </summary>
    public void GameOver(string reason)
    {
        if (!isOver && !isCompleted)
        {
            if (txtGameOverReason != null)
                txtGameOverReason.Text = reason;
            Log.Write("Level failed: " + reason);
        }
        GameOver();
    }

    public void GameOver()
    {
        if (isOver)
            return;
        isOver = true;
        Log.Write("Game Over Fun");
        if (isCompleted)
            return;
        Engine.Current.App.StillFor = GameObject.Scene;
        StartCoroutine(waitGameOver());
    }

    private IEnumerator waitlevelComplete()
    {
        Log.Write("Level Complete");
        Preferences prefs = Preferences.Instance;
        int count = LevelCount;
        // Only finishing the highest open level opens another. With ten levels, Level 3 and
        // LevelUnlock 3 give 4; replaying level 2 then changes nothing, and level 10 opens no
        // eleventh.
        if (prefs.Level == prefs.LevelUnlock && prefs.LevelUnlock < count)
            prefs.LevelUnlock = prefs.LevelUnlock + 1;
        Off(pnGamePlay);
        On(pnLevelComplete);
        // On the last level the completion panel just shown is replaced by the one for the whole
        // game.
        if (prefs.Level >= count)
        {
            On(pnGameComplete);
            Off(pnLevelComplete);
        }
        yield return new WaitForSeconds(2f);
        Ads.ZentrikSdk.Instance?.ShowSequence(2);
        AudioListener.Pause = true;
    }

    private IEnumerator waitGameOver()
    {
        On(pnGameOver);
        Off(pnGamePlay);
        yield return new WaitForSeconds(2f);
        Ads.ZentrikSdk.Instance?.ShowSequence(2);
    }

    /// <summary>
    /// A time scale of 0 halts game time, and with it the coroutines waiting in seconds, until
    /// btn_resume or another step sets it back to 1.
    /// </summary>
    public void btn_pause()
    {
        Time.TimeScale = 0f;
        Off(pnGamePlay);
        On(pnPause);
        Ads.ZentrikSdk.Instance?.ShowSequence(2);
    }

    public void btn_resume()
    {
        Time.TimeScale = 1f;
        On(pnGamePlay);
        Off(pnPause);
    }

    public void btn_Next()
    {
        Preferences prefs = Preferences.Instance;
        // Stops at the last level: 9 of 10 becomes 10, and 10 stays 10 and is played again.
        if (prefs.Level < LevelCount)
            prefs.Level = prefs.Level + 1;
        On(pnPleaseWait);
        Engine.Current.Scenes.LoadScene("LoadingScene");
    }

    /// <summary>
    /// Leaves the stored level alone, so the next gameplay visit sets up the same one.
    /// </summary>
    public void btn_Replay()
    {
        On(pnPleaseWait);
        Engine.Current.Scenes.LoadScene("LoadingScene");
    }

    public void btn_MainMenu()
    {
        // Has to come before the coroutine: its half-second wait runs in game time and would not
        // pass while the game is paused.
        Time.TimeScale = 1f;
        StartCoroutine(lateMenuGo());
    }

    private IEnumerator lateMenuGo()
    {
        On(pnPleaseWait);
        yield return new WaitForSeconds(0.5f);
        Engine.Current.Scenes.LoadScene("MainMenu");
    }

    // Kept empty on purpose: the gameplay screen offers no way out to the store.
    public void btn_moreFun() { }

    /// <summary>
    /// An index outside the list gives null, which the helpers below accept, so a level with a
    /// missing vehicle still gets its controls and camera.
    /// </summary>
    private GameObject? Vehicle(int index) => index >= 0 && index < vehicle.Count ? vehicle[index] : null;

    /// <summary>
    /// The common hand-over for levels whose vehicle needs no extra controller: controls, player
    /// control, then the camera aimed at it.
    /// </summary>
    private void GiveToPlayer(GameObject? v)
    {
        On(controls);
        SetPlayerControl(v);
        On(rcc_cam);
        Follow(v);
    }

    private static void SetPlayerControl(GameObject? v)
    {
        VehicleController? vc = v?.GetComponent<VehicleController>();
        if (vc != null)
            vc.PlayerControl = true;
    }

    private void Follow(GameObject? v) => rcc_cam?.GetComponent<FollowCamera>()?.SetTarget(v);

    private void ThirdPerson()
    {
        if (cam != null)
            cam.Mode = CameraMode.ThirdPerson;
    }

    private static void Enable(Behaviour? controller)
    {
        if (controller != null)
            controller.Enabled = true;
    }

    /// <summary>
    /// Accepts null, so panels and props left unassigned in a scene are passed over.
    /// </summary>
    internal static void On(GameObject? go) => go?.SetActive(true);

    internal static void Off(GameObject? go) => go?.SetActive(false);
}
