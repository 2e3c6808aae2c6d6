using System.Globalization;
using System.Numerics;
using Groundwork.Content.Kit;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Autoplay;

/// <summary>
/// Counts, over the frames of play of a level (from the briefing's close to the end), how often its tool, its load
/// and its goal are in sight and uncovered: at least three quarters of the thing's screen bounds inside the view,
/// under no rectangle drawn that frame and behind no other mesh. The goal counts only in frames where the tool or
/// the machine is within <see cref="GoalReach"/> of it (farther off, the compass arrow stands for it). One run can
/// measure several window sizes: the scene is looked at once per view shape and the screen laid out per size.
/// </summary>
public sealed class SightMeter
{
    public const float GoalReach = 15f;
    public const float SeenShare = 0.75f;

    /// <summary>The figures of one window size.</summary>
    public sealed class Figures
    {
        public Vector2 Size { get; init; }
        public int Frames { get; internal set; }
        public int ToolFrames { get; internal set; }
        public int ToolSeen { get; internal set; }
        public int LoadFrames { get; internal set; }
        public int LoadSeen { get; internal set; }
        public int GoalFrames { get; internal set; }
        public int GoalSeen { get; internal set; }
        internal readonly Dictionary<string, int> Covering = new(StringComparer.Ordinal);

        /// <summary>The last frame's shares seen (0..1; -1 for a thing not counted that frame), to follow a run.</summary>
        public float LastTool { get; internal set; }
        public float LastLoad { get; internal set; }
        public float LastGoal { get; internal set; }

        /// <summary>Percent of the frames with a tool in which it was seen (100 with no such frame).</summary>
        public double Tool => Percent(ToolSeen, ToolFrames);
        public double Load => Percent(LoadSeen, LoadFrames);
        public double Goal => Percent(GoalSeen, GoalFrames);

        /// <summary>The widget that lay over the tool, the load or the goal in the most frames, and in what percent of them.</summary>
        public (string Name, double Percent) WorstWidget
        {
            get
            {
                string name = "none";
                int most = 0;
                foreach (KeyValuePair<string, int> kv in Covering)
                    if (kv.Value > most || kv.Value == most && most > 0 && string.CompareOrdinal(kv.Key, name) < 0)
                    {
                        name = kv.Key;
                        most = kv.Value;
                    }
                return (name, Percent(most, Frames, empty: 0));
            }
        }

        public double Lowest => Math.Min(Tool, Math.Min(Load, Goal));

        public string Line(int level)
        {
            (string name, double worst) = WorstWidget;
            return string.Create(CultureInfo.InvariantCulture,
                $"sight: level {level}, tool {Show(Tool, ToolFrames)}, load {Show(Load, LoadFrames)}, goal {Show(Goal, GoalFrames)}, worst widget {name} ({worst:0.0} % of frames)");
        }

        // A thing the level does not have (a bus has no tool) is not a figure.
        private static string Show(double percent, int frames) =>
            frames == 0 ? "n/a" : percent.ToString("0.0", CultureInfo.InvariantCulture) + " %";

        private static double Percent(int part, int all, double empty = 100) => all == 0 ? empty : 100.0 * part / all;
    }

    private readonly Engine engine;
    private readonly SightQuery query = new();
    private readonly ThingSight toolSight = new(), loadSight = new(), goalSight = new();
    private readonly List<Canvas> canvases = new();
    private readonly UiDrawList drawList = new();
    private readonly ScreenCovers covers = new();
    private readonly HashSet<string> coveringNow = new(StringComparer.Ordinal);
    private bool[] marks = new bool[256];
    private LevelSight? sight;

    public SightMeter(Engine engine, params Vector2[] sizes)
    {
        if (sizes.Length == 0)
            throw new ArgumentException("at least one window size", nameof(sizes));
        this.engine = engine;
        All = sizes.Select(s => new Figures { Size = s }).ToArray();
    }

    /// <summary>One set of figures per window size, in the order given.</summary>
    public IReadOnlyList<Figures> All { get; }

    /// <summary>Looks at every this-many-th frame of play only (frames 20 ms apart barely differ); 1 looks at all.</summary>
    public int Stride { get; init; } = 1;

    private int playFrames;

    /// <summary>The size the game itself lays its screen out for (the window, or the reference size headless).</summary>
    public Vector2 HomeSize { get; init; } = UiLayout.Reference;

    /// <summary>Whether this frame is one of play: game time going in the scene of play and the level not over.</summary>
    public bool InPlay()
    {
        GameManager? gm = GameManager.instance;
        return Time.TimeScale > 0f && engine.Scenes.Active.Name == GameplayScene.Name && gm != null && !gm.isCompleted && !gm.isOver;
    }

    /// <summary>Looks at the frame just run (call after each frame).</summary>
    public void Frame()
    {
        if (!InPlay() || playFrames++ % Math.Max(1, Stride) != 0)
            return;
        if (sight == null || sight.IsDestroyed || !sight.IsActiveAndEnabled)
            sight = Objects.FindFirst<LevelSight>();
        Transform? tool = sight?.Tool, load = sight?.Load, goal = sight?.Goal;
        bool goalCounts = false;
        if (goal != null)
        {
            Transform? machine = sight!.Machine;
            goalCounts = tool != null && Vector3.Distance(Middle(tool), goal.Position) <= GoalReach
                || machine != null && Vector3.Distance(machine.Position, goal.Position) <= GoalReach;
        }

        float aspect = float.NaN;
        bool laidOutHome = false;
        foreach (Figures f in All)
        {
            float a = f.Size.X / MathF.Max(1f, f.Size.Y);
            if (a != aspect)
            {
                aspect = a;
                bool seeing = query.Begin(engine.Scenes, a);
                Look(seeing, tool, toolSight);
                Look(seeing, load, loadSight);
                Look(seeing && goalCounts, goal, goalSight, place: true);
            }
            UiLayout.Prepare(engine.Scenes, f.Size, canvases);
            laidOutHome = f.Size == HomeSize;
            drawList.Build(canvases);
            covers.From(drawList);
            if (marks.Length < covers.Count)
                marks = new bool[covers.Count * 2];
            Array.Clear(marks, 0, covers.Count);

            f.Frames++;
            f.LastTool = f.LastLoad = f.LastGoal = -1f;
            if (tool != null)
            {
                f.ToolFrames++;
                f.LastTool = SightQuery.Share(toolSight, f.Size, covers, marks);
                if (f.LastTool >= SeenShare)
                    f.ToolSeen++;
            }
            if (load != null)
            {
                f.LoadFrames++;
                f.LastLoad = SightQuery.Share(loadSight, f.Size, covers, marks);
                if (f.LastLoad >= SeenShare)
                    f.LoadSeen++;
            }
            if (goal != null && goalCounts)
            {
                f.GoalFrames++;
                f.LastGoal = SightQuery.Share(goalSight, f.Size, covers, marks);
                if (f.LastGoal >= SeenShare)
                    f.GoalSeen++;
            }
            coveringNow.Clear();
            for (int i = 0; i < covers.Count; i++)
                if (marks[i])
                    coveringNow.Add(WidgetName(covers.Source(i)));
            foreach (string name in coveringNow)
                f.Covering[name] = f.Covering.GetValueOrDefault(name) + 1;
        }
        // The pointer and the scripted clicks act on the screen as the game laid it out.
        if (!laidOutHome)
            UiLayout.Prepare(engine.Scenes, HomeSize, canvases);
    }

    /// <summary>
    /// Why each thing was or was not seen in the last frame looked at: its cells, how many lay out of the view and how
    /// many a mesh hid (and whose mesh hid most), to follow a run by its trace.
    /// </summary>
    public string Explain() => $"tool [{Explain(toolSight)}] load [{Explain(loadSight)}] goal [{Explain(goalSight)}]";

    private static string Explain(ThingSight s)
    {
        if (s.Behind)
            return "behind the eye";
        int outside = 0, hidden = 0;
        var by = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < s.Count; i++)
        {
            ThingSight.Cell c = s[i];
            if (!c.InView)
                outside++;
            else if (c.Hidden)
            {
                hidden++;
                string name = c.HiddenBy?.GameObject.Name ?? "?";
                by[name] = by.GetValueOrDefault(name) + 1;
            }
        }
        string most = by.Count == 0 ? "" : " by " + by.MaxBy(kv => kv.Value).Key;
        return $"{s.Count} cells, {outside} out of view, {hidden} hidden{most}";
    }

    private void Look(bool seeing, Transform? thing, ThingSight into, bool place = false)
    {
        if (seeing && thing != null)
            query.Look(thing, into, place);
        else
            into.Clear();
    }

    private static Vector3 Middle(Transform t) => t.Position;

    // A button's caption or picture is the button's.
    private static string WidgetName(Component source)
    {
        GameObject go = source.GameObject;
        Transform? parent = go.Transform.Parent;
        if (go.GetComponent<Button>() == null && parent != null && parent.GameObject.GetComponent<Button>() != null)
            go = parent.GameObject;
        return go.Name;
    }
}
