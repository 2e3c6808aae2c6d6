using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>
/// Times a level from the moment the player has the machine after any opening (or, for a level without one, from
/// the start of play)
/// to its completion, in game time, so pauses and the briefing do not count; keeps the best time of the level
/// and shows both on the level-complete panel.
/// </summary>
public sealed class LevelStopwatch : Behaviour
{
    public Label? text;
    public VehicleRecovery? recovery;

    private bool running;
    private bool done;
    private double started = -1;
    private int hasMachine = -1;
    private LevelPhases? row;

    /// <summary>Milliseconds of the finished run, or -1.</summary>
    public int LastTime { get; private set; } = -1;

    public bool NewBest { get; private set; }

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
        int? before = PlayerSettings.Instance.BestTime(level);
        NewBest = PlayerSettings.Instance.OfferTime(level, LastTime);
        int best = PlayerSettings.Instance.BestTime(level) ?? LastTime;
        if (text != null)
            text.Text = "Time " + PlayerSettings.FormatTime(LastTime) + "     Best " + PlayerSettings.FormatTime(best)
                + (NewBest && before != null ? "  NEW BEST!" : "");
        Log.Write("Level time " + LastTime + " ms, best " + best + " ms");
    }

    private static bool HasMachine(GameManager gm)
    {
        int level = Preferences.Instance.Level;
        List<GameObject?>? groups = gm.levelManager?.Levels;
        GameObject? group = groups != null && level >= 1 && level <= groups.Count ? groups[level - 1] : null;
        return group?.GetComponentInChildren<VehicleController>(includeInactive: true) != null;
    }
}
