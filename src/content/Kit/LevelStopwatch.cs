using Groundwork.Content.Autoplay;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>
/// Times a level from the moment the player has the machine after any opening (or, for a level without one, from
/// the start of play)
/// to its completion, in game time, so pauses and the briefing do not count; keeps the best time of the level
/// and shows both on the level-complete panel and, after the last level, on the game-complete panel. A run that
/// Show me played any part of is not the person's own: it sets no best time, and the panel says so.
/// </summary>
public sealed class LevelStopwatch : Behaviour
{
    /// <summary>The time line of the level-complete panel.</summary>
    public Label? text;
    /// <summary>The time line of the game-complete panel.</summary>
    public Label? finalText;
    /// <summary>The line of each end panel that says Show me had a hand in the run (empty otherwise).</summary>
    public Label? shownText, finalShownText;
    public VehicleRecovery? recovery;
    public ShowMe? showMe;

    private bool running;
    private bool done;
    private double started = -1;
    private int hasMachine = -1;
    private LevelPhases? row;

    /// <summary>Milliseconds of the finished run, or -1.</summary>
    public int LastTime { get; private set; } = -1;

    /// <summary>The run beat a best time kept before.</summary>
    public bool NewBest { get; private set; }

    /// <summary>The run is the level's first counted finish: there was no best time before it.</summary>
    public bool FirstFinish { get; private set; }

    /// <summary>Show me played part of the run (<see cref="ByShowMe"/>: it finished it), so it was not counted.</summary>
    public bool Helped { get; private set; }
    public bool ByShowMe { get; private set; }

    public const string ShownMark = "Finished by SHOW ME: no best time is set";
    public const string HelpedMark = "SHOW ME helped on this run: no best time is set";

    protected override void Update()
    {
        GameManager? gm = GameManager.instance;
        if (done || gm == null)
            return;
        if (gm.isOver)
        {
            done = true;
            return;
        }
        if (hasMachine < 0)
            hasMachine = HasMachine(gm) ? 1 : 0;
        // An opening the player only watches (the first phase, without a hint) does not count.
        row ??= Objects.FindFirst<LevelPhases>();
        bool watching = row != null && row.Current == 0 && row.CurrentPhase?.Hint == null;
        if (!running && Time.DeltaTime > 0f && !watching && (recovery?.Controlled != null || hasMachine == 0))
        {
            running = true;
            started = Time.GameTimeExact;
        }
        if (!gm.isCompleted)
            return;
        done = true;
        if (!running)
            started = 0;
        int level = Preferences.Instance.Level;
        LastTime = (int)Math.Round((Time.GameTimeExact - started) * 1000.0);
        Helped = showMe != null && showMe.Helped;
        ByShowMe = showMe != null && showMe.Finishing;
        int? before = PlayerSettings.Instance.BestTime(level);
        NewBest = !Helped && PlayerSettings.Instance.OfferTime(level, LastTime);
        FirstFinish = NewBest && before == null;
        string line = Line(LastTime, before, Helped ? null : NewBest);
        string mark = ByShowMe ? ShownMark : Helped ? HelpedMark : "";
        Show(text, line);
        Show(finalText, line);
        Show(shownText, mark);
        Show(finalShownText, mark);
        Log.Write("Level time " + LastTime + " ms, best " + (PlayerSettings.Instance.BestTime(level)?.ToString() ?? "none") + " ms"
            + (Helped ? " (Show me helped: not counted)" : ""));
    }

    /// <summary>
    /// The time line of an end panel: the run's time, and the best time kept before it (<paramref name="before"/>,
    /// null for none). <paramref name="counted"/> is whether the run was offered as a best time and was kept
    /// (null: not offered, a run Show me played).
    /// </summary>
    public static string Line(int time, int? before, bool? counted)
    {
        string run = "Time " + PlayerSettings.FormatTime(time) + "     ";
        if (counted == true)
            return run + (before == null ? "First finish: your best time" : "NEW BEST! (was " + PlayerSettings.FormatTime(before.Value) + ")");
        return run + (before == null ? "No best time yet" : "Best " + PlayerSettings.FormatTime(before.Value));
    }

    private static void Show(Label? label, string s)
    {
        if (label != null)
            label.Text = s;
    }

    private static bool HasMachine(GameManager gm)
    {
        int level = Preferences.Instance.Level;
        List<GameObject?>? groups = gm.levelManager?.Levels;
        GameObject? group = groups != null && level >= 1 && level <= groups.Count ? groups[level - 1] : null;
        return group?.GetComponentInChildren<VehicleController>(includeInactive: true) != null;
    }
}
