using Groundwork.Content.Scenes;
using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>
/// What a person must be able to see of a level while playing it: the machine's working tool (bucket, blade, forks,
/// hook block, magnet, gripper, drill bit, chute, drums), the load being worked or the next one, and the current
/// goal. Each level builder says which objects these are, next to the level; the sight measurement looks at them
/// in every frame of play. A look-up may answer null while there is none (no load left, a step without a goal).
/// The follow camera's cabin view looks at the tool.
/// </summary>
public sealed class LevelSight : Behaviour
{
    private Func<Transform?>? tool, load, goal, machine;
    private LevelPhases? phases;
    private VehicleRecovery? recovery;
    private LevelContext? context;
    private FollowCamera? camera;

    /// <summary>
    /// Declares level <paramref name="c"/>'s tool and load. The goal is the phase row's goal unless
    /// <paramref name="goal"/> names another; the machine (for the goal's reach on driving steps) is the one the
    /// player drives unless <paramref name="machine"/> names another.
    /// </summary>
    public static LevelSight For(LevelContext c, Func<Transform?>? tool, Func<Transform?>? load, Func<Transform?>? goal = null, Func<Transform?>? machine = null)
    {
        LevelSight s = c.Group.GetComponent<LevelSight>() ?? c.Group.AddComponent<LevelSight>();
        s.tool = tool;
        s.load = load;
        s.goal = goal;
        s.machine = machine;
        s.context = c;
        s.camera = c.FollowCamera;
        return s;
    }

    /// <summary>A look-up of the first active object below <paramref name="under"/> with this name (searched when asked).</summary>
    public static Func<Transform?> Named(Transform under, string name) => () => Find(under, name);

    public Transform? Tool => Live(tool?.Invoke());

    public Transform? Load => Live(load?.Invoke());

    public Transform? Goal
    {
        get
        {
            if (goal != null)
                return Live(goal());
            phases ??= GameObject.GetComponent<LevelPhases>();
            return Live(phases?.Marker?.Goal);
        }
    }

    /// <summary>The machine whose reach counts on a driving step: the named one, else the one the player controls, else the level's own.</summary>
    public Transform? Machine
    {
        get
        {
            if (machine != null)
                return Live(machine());
            recovery ??= Objects.FindFirst<VehicleRecovery>(true);
            GameObject? own = context != null && context.Level - 1 < context.Manager.vehicle.Count ? context.Manager.vehicle[context.Level - 1] : null;
            return Live(recovery?.Controlled?.Transform) ?? Live(own?.Transform);
        }
    }

    protected override void Update()
    {
        if (camera != null && !camera.IsDestroyed)
            camera.WorkPoint = Tool;
    }

    protected override void OnDisable()
    {
        if (camera != null && !camera.IsDestroyed)
            camera.WorkPoint = null;
    }

    private static Transform? Live(Transform? t) =>
        t == null || t.GameObject.IsDestroyed || !t.GameObject.ActiveInHierarchy ? null : t;

    private static Transform? Find(Transform under, string name)
    {
        if (!under.GameObject.ActiveInHierarchy)
            return null;
        if (under.GameObject.Name == name)
            return under;
        for (int i = 0; i < under.ChildCount; i++)
        {
            Transform? t = Find(under.GetChild(i), name);
            if (t != null)
                return t;
        }
        return null;
    }
}
