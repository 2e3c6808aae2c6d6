using Groundwork.Platform;

namespace Groundwork.Content.Ui;

/// <summary>
/// "Hold to skip" for an opening or a cut scene: while one of <see cref="targets"/> runs its timed sequence the
/// prompt shows, and holding Enter (or the gamepad's A) for <see cref="holdSeconds"/> runs the remaining steps of
/// those sequences at once and in their order, so the level lands in the state the full scene ends in. Game
/// time is not sped up (that would run the level clock and the fuel too). Nothing counts while a modal is up.
/// </summary>
public sealed class HoldToSkip : Behaviour
{
    public List<Behaviour> targets = new();
    public GameObject? prompt;
    public Image? fill;
    public float holdSeconds = 1f;

    /// <summary>Further condition for the scene to count as running (a target that also runs other sequences).</summary>
    public Func<bool>? only;

    /// <summary>
    /// Run after the sequences, in order: they put what the scene moves on its own clock (a cart on its path, a
    /// talk it starts) where the full scene leaves it, since a sequence run to its end moves no walker.
    /// </summary>
    public List<Action> landings = new();

    private float held;

    /// <summary>Whether a scene it skips is running now.</summary>
    public bool Running
    {
        get
        {
            if (only != null && !only())
                return false;
            foreach (Behaviour b in targets)
                if (b != null && !b.IsDestroyed && Scheduler.IsRunningAny(b))
                    return true;
            return false;
        }
    }

    protected override void Update()
    {
        bool running = Running;
        Engine e = Engine.Current;
        // Under the briefing or a pause the prompt could not be acted on, so it waits for play to show.
        bool shown = running && e.Input.Modal == null;
        if (prompt != null && prompt.ActiveSelf != shown)
            prompt.SetActive(shown);
        if (!shown || !e.Input.IsDown(Key.Enter))
        {
            held = 0f;
            SetFill();
            return;
        }
        held += e.Clock.UnscaledDeltaTime;
        SetFill();
        if (held >= holdSeconds)
        {
            held = 0f;
            Skip();
        }
    }

    /// <summary>Runs what is left of the scenes now.</summary>
    public void Skip()
    {
        foreach (Behaviour b in targets)
            if (b != null && !b.IsDestroyed)
                Engine.Current.Scheduler.FastForward(b);
        foreach (Action land in landings)
            land();
        if (prompt != null)
            prompt.SetActive(false);
    }

    private void SetFill()
    {
        if (fill != null)
            fill.FillAmount = holdSeconds > 0f ? Math.Clamp(held / holdSeconds, 0f, 1f) : 0f;
    }

    /// <summary>Builds the prompt in the top right of the level's HUD and the skipper on <paramref name="host"/>.</summary>
    public static HoldToSkip Build(GameObject host, Transform hud, params Behaviour[] scenes)
    {
        HoldToSkip skip = host.AddComponent<HoldToSkip>();
        skip.targets.AddRange(scenes);
        GameObject box = UiKit.Panel(hud, "HoldToSkip", new System.Numerics.Vector2(260, 56));
        RectTransform rt = box.GetComponent<RectTransform>()!;
        // Right edge, half way down: clear of the ad row at the top and of the controls at the bottom.
        rt.AnchorMin = rt.AnchorMax = new System.Numerics.Vector2(1f, 0.5f);
        rt.Position = new System.Numerics.Vector2(-150, 0);
        Image bar = UiKit.Picture(box.Transform, "Fill", null, new System.Numerics.Vector2(0, 22), new System.Numerics.Vector2(240, 6), UiKit.ButtonColor);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        UiKit.Text(box.Transform, "Text", "Hold Enter to skip", new System.Numerics.Vector2(0, -4), new System.Numerics.Vector2(250, 40), 24f);
        box.SetActive(false);
        skip.prompt = box;
        skip.fill = bar;
        return skip;
    }
}
