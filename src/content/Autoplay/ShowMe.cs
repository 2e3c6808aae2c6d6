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
    private bool begun;
    private int startedFrame = -1;
    private Action? personActed;

    public bool IsShowing => autopilot != null;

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
        index = 0;
        begun = false;
        startedFrame = e.Clock.FrameCount;
        personActed ??= HandBack;
        e.Input.PersonActed += personActed;
        caption?.SetActive(true);
        LastStop = null;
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
            Stop("done");
            return;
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
                Stop(step.Failure);
                return;
            }
            index++;
            begun = false;
        }
        pilot.Update(Time.DeltaTime, Engine.Current.Clock.Time);
        if (pilot.Failure != null)
            Stop(pilot.Failure);
        else if (index >= autopilot.Steps.Count && !gm.isCompleted)
            Stop("done");
    }

    protected override void OnDisable() => Stop("closed");
}
