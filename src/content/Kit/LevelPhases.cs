using System.Numerics;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>One task of a level: what the hint says, where the goal is, what ends it.</summary>
public sealed class LevelPhase
{
    internal LevelPhase(string name, string? hint, Func<Transform?>? goal, Func<bool> ends, Func<float>? progress, string? progressCaption,
        Func<int>? count = null, int total = 0)
    {
        Count = count;
        Total = total;
        Name = name;
        Hint = hint;
        Goal = goal;
        Ends = ends;
        Progress = progress;
        ProgressCaption = progressCaption;
    }

    /// <summary>A short name for logs and tests ("drive", "unload").</summary>
    public string Name { get; }

    /// <summary>The instruction shown while the phase lasts; null shows none (an opening the player only watches).</summary>
    public string? Hint { get; }

    /// <summary>Where the goal marker points while the phase lasts; null (or a null result) hides the marker.</summary>
    public Func<Transform?>? Goal { get; }

    /// <summary>True once the phase is over; read every frame while the phase is current.</summary>
    public Func<bool> Ends { get; }

    /// <summary>0..1 for a progress bar under the hint, or null for none.</summary>
    public Func<float>? Progress { get; }

    public string? ProgressCaption { get; }

    /// <summary>While this holds, the level waits on something the player is not doing: <see cref="WaitingHint"/> shows instead of <see cref="Hint"/>.</summary>
    public Func<bool>? Waiting { get; internal set; }

    /// <summary>The hint that names what the level waits for (see <see cref="Waiting"/>).</summary>
    public string? WaitingHint { get; internal set; }

    /// <summary>Further waits of the phase, each with its hint, read in turn after <see cref="Waiting"/>.</summary>
    public IReadOnlyList<(Func<bool> Waiting, string Hint)> MoreWaits => more;

    internal readonly List<(Func<bool> Waiting, string Hint)> more = new();

    /// <summary>Which wait holds now: 0 for <see cref="Waiting"/>, 1 on for <see cref="MoreWaits"/>, -1 for none.</summary>
    internal int WaitingNow()
    {
        if (Waiting != null && Waiting())
            return 0;
        for (int i = 0; i < more.Count; i++)
            if (more[i].Waiting())
                return i + 1;
        return -1;
    }

    internal string? WaitingText(int which) => which == 0 ? WaitingHint : which > 0 ? more[which - 1].Hint : null;

    /// <summary>What has to reach the goal (the drill bit, the hook, the load): the distance is measured from it. Null: the machine in hand.</summary>
    public Func<Transform?>? Mover { get; internal set; }

    /// <summary>A box that has to reach the goal (a truck's chassis box, a load's body): measured from its nearest point.</summary>
    public Func<BoxCollider?>? MoverBox { get; internal set; }

    /// <summary>For a bar that counts things done: how many are done now (the bar reads "2 / 6 piles"); else null.</summary>
    public Func<int>? Count { get; }

    /// <summary>How many there are to do, for a counting bar.</summary>
    public int Total { get; }
}

/// <summary>
/// A level as a row of phases, one per player task, each with its hint, its goal (for the marker and the compass)
/// and the test that ends it. The row only watches: its end tests read what the level's own components do (a
/// zone switched on, a panel switched off, a counter reached, player control handed over), so the components keep
/// switching their panels, controls and cameras themselves and the row never switches those objects. It owns only
/// its own widgets: one hint line, an optional progress bar, the compass with the distance and the beacon over the
/// goal. Phases end strictly in order; several can end in one frame. When the level is won or lost every hint and
/// marker goes away; a won level shows <see cref="WonHint"/> alone.
/// <example>
/// Level 2 on the row (abridged):
/// <code>
/// LevelPhases.For(c)
///     .Add("opening", null, null, () => stop.activeInHierarchy)
///     .Add("to-stop", "Drive the bus to the green bus stop", pick.Transform, () => Parked(bus))
///     .Add("boarding", "The workers are boarding the bus...", null, () => !Parked(bus))
///     .Add("to-site", "Follow the yellow arrows through the site gate to the blue stop", drop.Transform, () => Parked(bus));
/// </code>
/// </example>
/// </summary>
public sealed class LevelPhases : Behaviour
{
    /// <summary>Where the hint line sits: top centre, under the banner strip and the promotion tiles.</summary>
    public static readonly Vector2 HintSlot = new(0, 235);

    private readonly List<LevelPhase> phases = new();
    private int current = -1;
    private bool ended;
    private Label? hint;
    private GameObject? bar;
    private Image? barFill;
    private Label? barCaption;
    private GoalMarker? marker;
    private FollowCamera? follow;
    private int waitingShown = -1;
    private int keysShown = -1;
    private string? noteShown;
    private int countShown = -1;

    /// <summary>
    /// A line shown over the hint of whatever phase is current while it returns text (why a count fell); read
    /// every frame, so it returns the same string object while its text stays.
    /// </summary>
    public Func<string?>? note;

    /// <summary>The line shown on the hint line once the level is won (null: none). Success is told then and only then.</summary>
    public string? WonHint { get; set; }

    /// <summary>The phases in order.</summary>
    public IReadOnlyList<LevelPhase> Phases => phases;

    /// <summary>Index of the phase in progress; -1 before the level starts, <see cref="Phases"/>.Count after the last.</summary>
    public int Current => current;

    public LevelPhase? CurrentPhase => current >= 0 && current < phases.Count ? phases[current] : null;

    /// <summary>The hint line now shown ("" when none).</summary>
    public string ShownHint => hint != null && hint.GameObject.ActiveSelf ? hint.Text : "";

    public GoalMarker? Marker => marker;

    /// <summary>Called with the index of the new phase each time one ends (the last call has Phases.Count).</summary>
    public event Action<int>? Changed;

    /// <summary>
    /// Makes the phase row of a level: the component on the level group and its widgets in the level's HUD. Call
    /// once per level, then <see cref="Add(string, string?, Transform?, Func{bool}, Func{float}?, string?)"/> each task.
    /// </summary>
    public static LevelPhases For(LevelContext c)
    {
        LevelPhases p = c.Group.AddComponent<LevelPhases>();
        Transform hud = c.Hud.Transform;
        p.hint = UiKit.OverViewText(hud, "PhaseHint", "", HintSlot, new Vector2(1000, 72), 30f, new Vector2(0.5f, 0));
        p.hint.Bold = true;
        // A long hint is set smaller rather than run over its bar or out of a narrower place.
        p.hint.MinFontSize = 20f;
        p.hint.GameObject.SetActive(false);
        p.bar = UiKit.Panel(hud, "PhaseProgress", new Vector2(420, 34));
        UiKit.Place(p.bar.GetComponent<RectTransform>()!, new Vector2(0.5f, 0), HintSlot + new Vector2(0, 74), new Vector2(420, 34));
        p.barFill = UiKit.Picture(p.bar.Transform, "Fill", null, Vector2.Zero, new Vector2(404, 22), new Color(0.3f, 0.85f, 0.35f));
        p.barFill.FillMethod = FillMethod.Horizontal;
        p.barFill.FillAmount = 0f;
        p.barCaption = UiKit.Text(p.bar.Transform, "Caption", "", Vector2.Zero, new Vector2(404, 30), 20f);
        p.bar.SetActive(false);
        ClearOfWork.For(c).Keep(p.hint.GetComponent<RectTransform>()!, ClearOfWork.HintPlaces).With(p.bar.GetComponent<RectTransform>()!);
        p.marker = GoalMarker.Build(c);
        p.follow = c.FollowCamera;
        return p;
    }

    /// <summary>Adds the next phase. <paramref name="goal"/> may be null (no marker) and may move (a truck bed).</summary>
    public LevelPhases Add(string name, string? hint, Transform? goal, Func<bool> endsWhen, Func<float>? progress = null, string? progressCaption = null)
        => Add(name, hint, goal == null ? null : () => goal, endsWhen, progress, progressCaption);

    /// <summary>Adds the next phase with a goal found when needed (a target that changes within the phase).</summary>
    public LevelPhases Add(string name, string? hint, Func<Transform?>? goal, Func<bool> endsWhen, Func<float>? progress = null, string? progressCaption = null)
    {
        phases.Add(new LevelPhase(name, hint, goal, endsWhen, progress, progressCaption));
        return this;
    }

    /// <summary>
    /// Measures the distance of the phase added last from <paramref name="mover"/> (the part that has to reach its
    /// goal: a drill bit, a hook, the load on it) instead of the machine in hand; a null result falls back to that.
    /// </summary>
    public LevelPhases From(Func<Transform?> mover)
    {
        phases[^1].Mover = mover;
        return this;
    }

    /// <summary>
    /// As <see cref="From(Func{Transform?})"/> for a box that has to reach the goal, where the level counts its
    /// touch (a truck's chassis box entering a bay, a load's body on its spot): the distance reads from its nearest
    /// point.
    /// </summary>
    public LevelPhases FromBox(Func<BoxCollider?> box)
    {
        phases[^1].MoverBox = box;
        return this;
    }

    /// <summary>
    /// While <paramref name="waiting"/> holds in the phase added last, the hint line names what the level waits
    /// for (<paramref name="hint"/>, "stop inside the bay") instead of the phase's own hint. Called again, it adds
    /// a further wait, shown when the ones before it do not hold.
    /// </summary>
    public LevelPhases Unless(Func<bool> waiting, string hint)
    {
        LevelPhase p = phases[^1];
        if (p.Waiting == null)
        {
            p.Waiting = waiting;
            p.WaitingHint = hint;
        }
        else
            p.more.Add((waiting, hint));
        return this;
    }

    /// <summary>
    /// Adds the next phase with a bar that counts: it fills as <paramref name="count"/> rises to <paramref name="total"/>
    /// and reads the count, "2 / 6 piles" (<paramref name="unit"/> "piles").
    /// </summary>
    public LevelPhases AddCounted(string name, string? hint, Func<Transform?>? goal, Func<bool> endsWhen, Func<int> count, int total, string unit)
    {
        phases.Add(new LevelPhase(name, hint, goal, endsWhen, () => total > 0 ? count() / (float)total : 0f, unit, count, total));
        return this;
    }

    /// <summary>
    /// A test that turns true once <paramref name="button"/> has been pressed. After the press the button stops
    /// drawing and reacting (a tipping truck shows no UNLOAD), while its object stays switched as its owner left it.
    /// </summary>
    public static Func<bool> PressedOnce(GameObject button)
    {
        Button b = button.GetComponent<Button>()!;
        CanvasGroup look = button.GetComponent<CanvasGroup>() ?? button.AddComponent<CanvasGroup>();
        bool pressed = false;
        b.OnClick.AddListener(() =>
        {
            pressed = true;
            look.Alpha = 0f;
            look.Interactable = false;
            look.BlocksRaycasts = false;
            b.Interactable = false;
        });
        return () => pressed;
    }

    protected override void Start()
    {
        current = 0;
        Show();
    }

    protected override void Update()
    {
        if (current < 0)
            return;
        GameManager? gm = GameManager.instance;
        if (!ended && gm != null && (gm.isCompleted || gm.isOver))
        {
            ended = true;
            current = phases.Count;
            Show();
            if (gm.isCompleted && !string.IsNullOrEmpty(WonHint) && hint != null)
            {
                hint.Text = WonHint;
                hint.GameObject.SetActive(true);
            }
            Changed?.Invoke(current);
            return;
        }
        bool moved = false;
        while (!ended && current < phases.Count && phases[current].Ends())
        {
            current++;
            moved = true;
            Log.Write("Phase " + (current < phases.Count ? phases[current].Name : "done"));
            Changed?.Invoke(current);
        }
        LevelPhase? p = CurrentPhase;
        int waiting = p?.WaitingNow() ?? -1;
        // A new task is framed by the level's view again, wherever the player had turned the last one.
        if (moved && current < phases.Count && follow != null && !follow.IsDestroyed)
            FollowCamera.Shown(follow).BackToLevelView();
        if (moved || waiting != waitingShown)
            Show();
        else if (p != null && (keysShown != Engine.Current.Keyboard.Revision || !ReferenceEquals(note?.Invoke(), noteShown)))
            ShowHintText(p);
        if (p?.Progress != null && barFill != null)
            barFill.FillAmount = Math.Clamp(p.Progress(), 0f, 1f);
        if (p?.Count != null)
            ShowCount(p);
    }

    private void ShowCount(LevelPhase p)
    {
        int n = Math.Clamp(p.Count!(), 0, p.Total);
        if (n == countShown || barCaption == null)
            return;
        countShown = n;
        barCaption.Text = n + " / " + p.Total + " " + p.ProgressCaption;
    }

    private void Show()
    {
        LevelPhase? p = CurrentPhase;
        ShowHintText(p);
        if (bar != null)
        {
            bar.SetActive(p?.Progress != null);
            countShown = -1;
            if (p?.Count != null)
                ShowCount(p);
            else if (barCaption != null)
                barCaption.Text = p?.ProgressCaption ?? "";
            if (p?.Progress != null && barFill != null)
                barFill.FillAmount = Math.Clamp(p.Progress(), 0f, 1f);
        }
        marker?.SetGoal(p?.Goal, p?.Mover, p?.MoverBox);
    }

    // A hint names its keys by mark (KeyText): they are read from the table when shown and again after a rebind.
    private void ShowHintText(LevelPhase? p)
    {
        keysShown = Engine.Current.Keyboard.Revision;
        noteShown = p != null ? note?.Invoke() : null;
        waitingShown = p?.WaitingNow() ?? -1;
        string? written = waitingShown >= 0 ? p!.WaitingText(waitingShown) : p?.Hint;
        if (hint == null)
            return;
        string text = written == null ? "" : KeyText.Fill(written);
        // What the level waits for now comes first and alone: the note of a fall can wait a moment.
        if (!string.IsNullOrEmpty(noteShown) && waitingShown < 0)
            text = text.Length > 0 ? KeyText.Fill(noteShown) + "\n" + text : KeyText.Fill(noteShown);
        hint.Text = text;
        hint.GameObject.SetActive(text.Length > 0);
    }
}
