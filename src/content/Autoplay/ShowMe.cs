using System.Numerics;
using Groundwork.Content.Kit;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Autoplay;

/// <summary>
/// "Show me": the level's scripted player plays on in the window from where the level stands, through the same
/// simulated key presses as an autoplay run, with a caption saying so. Any key, click or gamepad press of the
/// person hands control back at once, in the state the script left. A level the script finishes completes as
/// usual: the objectives do not know who drove.
/// </summary>
public sealed class ShowMe : Behaviour
{
    /// <summary>The game's levels, to make the current level's scripted player.</summary>
    public IReadOnlyList<ILevelBuilder> levels = Array.Empty<ILevelBuilder>();
    public GameObject? caption;

    private Autopilot? autopilot;
    private AutoplayContext? context;
    private KeyPilot? pilot;
    private int index;
    private LevelPhases? row;
    private string[] phaseNames = Array.Empty<string>();
    private int checkedPhase = -1;
    private bool begun;
    private int startedFrame = -1;
    private Action? personActed;

    public bool IsShowing => autopilot != null;

    /// <summary>Whether Show me has played any part of this visit to the level.</summary>
    public bool Helped { get; private set; }

    /// <summary>
    /// Whether the level's end is Show me's doing: it is playing now, or it played its script through to the end
    /// (the level may still be settling its last step).
    /// </summary>
    public bool Finishing => IsShowing || LastStop == DoneStop;

    private const string DoneStop = "done";

    /// <summary>Why the last showing stopped ("handed back", "done", or a step's failure).</summary>
    public string? LastStop { get; private set; }

    /// <summary>Starts showing the current level (the briefing's and the pause menu's button).</summary>
    public void btnShowMe()
    {
        GameManager? gm = GameManager.instance;
        int level = Preferences.Instance.Level;
        if (gm == null || level < 1 || level > levels.Count || IsShowing)
            return;
        Engine e = Engine.Current;
        autopilot = levels[level - 1].CreateAutopilot();
        context = new AutoplayContext(e, gm);
        pilot = new KeyPilot(e, null);
        pilot.Begin();
        FindPhases(gm, level);
        index = SkipAhead(0);
        StartedAt = index;
        // A machine on its side or its roof cannot be worked: it goes back on its wheels first.
        if (Objects.FindFirst<VehicleRecovery>()?.Controlled is { } machine && Vector3.Dot(machine.Transform.Up, Vector3.UnitY) < 0.5f)
            PutBack();
        begun = false;
        startedFrame = e.Clock.FrameCount;
        Helped = true;
        personActed ??= HandBack;
        e.Input.PersonActed += personActed;
        caption?.SetActive(true);
        LastStop = null;
    }

    /// <summary>The script step the last showing started at (0: from the start).</summary>
    public int StartedAt { get; private set; }

    /// <summary>
    /// Where the script picks up, from step <paramref name="from"/> on: at the mark of the phase the level stands
    /// in (or the latest marked one before it), so what the person already did is not played again. The look-ups
    /// of the skipped part still run. <paramref name="from"/> when the level is not past it.
    /// </summary>
    private int SkipAhead(int from)
    {
        if (autopilot == null || context == null || row == null || row.Current <= 0)
            return from;
        int start = autopilot.ResumeAt(phaseNames, row.Current);
        if (start <= from)
            return from;
        for (int i = from; i < start; i++)
        {
            AutoStep step = autopilot.Steps[i];
            if (!step.RunsWhenSkipped)
                continue;
            step.Begin(context);
            step.Tick(context);
        }
        Log.Write("Show me picks up at phase " + ((PhaseMark)autopilot.Steps[start]).Phase);
        return start;
    }

    private void FindPhases(GameManager gm, int level)
    {
        GameObject? group = gm.levelManager != null && level - 1 < gm.levelManager.Levels.Count ? gm.levelManager.Levels[level - 1] : null;
        row = group?.GetComponent<LevelPhases>();
        phaseNames = new string[row?.Phases.Count ?? 0];
        for (int i = 0; i < phaseNames.Length; i++)
            phaseNames[i] = row!.Phases[i].Name;
        checkedPhase = -1;
    }

    // RESET as the person has it: the machine put back upright where it stands (or at the nearest clear spot).
    private bool PutBack()
    {
        if (context == null || Objects.FindFirst<VehicleRecovery>()?.Controlled == null)
            return false;
        Button? reset = GameObject.Find("ResetButton")?.GetComponent<Button>();
        return reset != null && context.Click(reset);
    }

    /// <summary>Gives control back to the person, in the state the script left.</summary>
    public void HandBack()
    {
        // The press that started the showing is not a hand-back.
        if (Engine.Current.Clock.FrameCount <= startedFrame + 1)
            return;
        Stop("handed back");
    }

    private void Stop(string why)
    {
        if (autopilot == null)
            return;
        Engine e = Engine.Current;
        e.Input.PersonActed -= personActed;
        pilot?.End();
        e.Axes.ReleaseAll(ControlAxes.DirectSource);
        autopilot = null;
        context = null;
        pilot = null;
        caption?.SetActive(false);
        LastStop = why;
    }

    protected override void Update()
    {
        if (autopilot == null || context == null || pilot == null)
            return;
        GameManager? gm = GameManager.instance;
        if (gm == null || gm.isCompleted || gm.isOver)
        {
            Stop(DoneStop);
            return;
        }
        // Waiting for a moment of a phase the level has already left (it went on by itself, say through an
        // automatic sequence): go on from the phase it is in instead.
        if (row != null && row.Current != checkedPhase && index < autopilot.Steps.Count && autopilot.Steps[index].OnlyWaits)
        {
            checkedPhase = row.Current;
            int ahead = SkipAhead(index + 1);
            if (ahead > index + 1)
            {
                index = ahead;
                begun = false;
            }
        }
        while (index < autopilot.Steps.Count)
        {
            AutoStep step = autopilot.Steps[index];
            if (!begun)
            {
                step.Begin(context);
                begun = true;
            }
            if (!step.Tick(context))
                break;
            if (step.Failure != null)
            {
                // The level may have gone on by itself (an automatic sequence ran while the script waited for
                // a moment it missed): then the script goes on from the phase the level is in now.
                int ahead = SkipAhead(index + 1);
                if (ahead <= index + 1)
                {
                    Stop("step " + (index + 1) + " failed: " + step.Failure);
                    return;
                }
                index = ahead;
                begun = false;
                continue;
            }
            index++;
            begun = false;
        }
        pilot.Update(Time.DeltaTime, Engine.Current.Clock.Time);
        if (pilot.Failure != null)
            Stop(pilot.Failure);
        else if (index >= autopilot.Steps.Count && !gm.isCompleted)
            Stop(DoneStop);
    }

    protected override void OnDisable() => Stop("closed");
}
