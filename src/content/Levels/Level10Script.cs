using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Levels.Bonus;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Ui;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>The truck crane of level 10 as the script finds it in the scene.</summary>
public sealed class CraneRig
{
    public required GameObject Root { get; init; }
    public required MobileCrane Crane { get; init; }
    public required Rope Rope { get; init; }
    public required AttachOnCollision_QR2 Attach { get; init; }
    public required CraneOutriggers Outriggers { get; init; }

    public Transform Body => Crane.body!.Transform;
    public Transform RopePoint => Rope.Transform;
    public Transform Hook => Attach.Transform;

    public static CraneRig? Find(GameObject? root)
    {
        MobileCrane? mc = root?.GetComponent<MobileCrane>();
        Rope? rope = root?.GetComponentInChildren<Rope>(true);
        AttachOnCollision_QR2? attach = root?.GetComponentInChildren<AttachOnCollision_QR2>(true);
        CraneOutriggers? outriggers = root?.GetComponent<CraneOutriggers>();
        if (root == null || mc?.body == null || rope == null || attach == null || outriggers == null)
            return null;
        return new CraneRig { Root = root, Crane = mc, Rope = rope, Attach = attach, Outriggers = outriggers };
    }

    /// <summary>The slewing angle (wrapped local y of the superstructure) that points the boom at a world point.</summary>
    public float BearingTo(Vector3 world)
    {
        Vector3 p = Root.Transform.InverseTransformPoint(world) - Machines.CraneSlewRing;
        return MathF.Atan2(p.X, p.Z) * Rotations.Rad2Deg;
    }

    /// <summary>Horizontal distance of a world point from the slewing axis.</summary>
    public float RadiusOf(Vector3 world)
    {
        Vector3 d = world - Body.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    public float Slew => JointControl.WrappedAngle(Body, Axis.Y);

    /// <summary>How far the hook hangs off the plumb line under the boom head (it swings after a slew).</summary>
    public float Sway
    {
        get
        {
            Vector3 d = Hook.Position - RopePoint.Position;
            return new Vector2(d.X, d.Z).Length();
        }
    }
}

/// <summary>
/// Holds an axis at full deflection toward driving an error to zero: +1 (times <c>sign</c>) while the error is above
/// the tolerance, -1 while below, and done once it has stayed within for <see cref="SettleSeconds"/> (a key let go
/// a moment late carries the joint past, and the step brings it back). Keys give nothing but full deflections, so
/// that is all the script uses.
/// </summary>
public sealed class AxisServoStep : AutoStep
{
    private readonly string axis;
    private readonly Func<float> error;
    private readonly float tolerance;
    private readonly float sign;
    private readonly float maxSeconds;
    private double end;
    private double within = -1;

    public const float SettleSeconds = 0.6f;

    public AxisServoStep(string axis, Func<float> error, float tolerance, float sign, float maxSeconds)
    {
        this.axis = axis;
        this.error = error;
        this.tolerance = tolerance;
        this.sign = sign;
        this.maxSeconds = maxSeconds;
    }

    public override string Describe() => $"servo {axis} (error {error():0.00})";

    public override void Begin(AutoplayContext c)
    {
        end = c.Now + maxSeconds;
        within = -1;
    }

    public override bool Tick(AutoplayContext c)
    {
        float e = error();
        bool inside = MathF.Abs(e) <= tolerance;
        if (inside && within < 0)
            within = c.Now;
        else if (!inside)
            within = -1;
        bool settled = inside && c.Now - within >= SettleSeconds;
        if (settled || c.Now >= end)
        {
            c.Engine.Axes.Set(axis, 0f);
            if (!inside)
                Failure = $"{Describe()}: not within {tolerance} after {maxSeconds} s";
            return true;
        }
        c.Engine.Axes.Set(axis, inside ? 0f : MathF.Sign(e) * sign);
        return false;
    }
}

/// <summary>Holds an axis at a value until a condition holds (nothing at all if it already does), then lets go.</summary>
public sealed class HoldUntilStep : AutoStep
{
    private readonly string axis;
    private readonly float value;
    private readonly Func<bool> until;
    private readonly float maxSeconds;
    private double end;

    public HoldUntilStep(string axis, float value, Func<bool> until, float maxSeconds)
    {
        this.axis = axis;
        this.value = value;
        this.until = until;
        this.maxSeconds = maxSeconds;
    }

    public override string Describe() => $"hold {axis} {value} until done";

    public override void Begin(AutoplayContext c)
    {
        end = c.Now + maxSeconds;
        if (!until())
            c.Engine.Axes.Set(axis, value);
    }

    public override bool Tick(AutoplayContext c)
    {
        bool met = until();
        if (!met && c.Now < end)
            return false;
        c.Engine.Axes.Set(axis, 0f);
        if (!met)
            Failure = $"{Describe()}: not done within {maxSeconds} s";
        return true;
    }
}

/// <summary>The level-10 script: outriggers down, the three lifts, the crane stowed and driven to the drop-off.</summary>
public static class Level10Script
{
    /// <summary>Height of the hook's device above the ground with a load clear of everything in the yard.</summary>
    public const float CarryHeight = 4.5f;

    /// <summary>
    /// The script of the level; <paramref name="lifts"/> and <paramref name="finish"/> cut it short for tests (the
    /// first lifts only, without stowing and driving off).
    /// </summary>
    public static Autopilot Create(int level, int lifts = int.MaxValue, bool finish = true)
    {
        CraneRig? rig = null;
        Level10LiftSite? job = null;
        Transform? group = null;
        var pilot = new Autopilot().Do(ctx =>
        {
            rig = CraneRig.Find(ctx.Manager.vehicle[level - 1]);
            job = Objects.FindFirst<Level10LiftSite>();
            group = ctx.Manager.levelManager!.Levels[level - 1]!.Transform;
        });
        pilot.Press("OutriggersButton")
            .WaitUntil(() => rig != null && rig.Outriggers.IsOut, 10f);

        for (int i = 0; i < Level10TruckCrane.Loads.Length && i < lifts; i++)
        {
            int placed = i + 1;
            // The first load still in the yard, in the script's order: a person who took another one first (or
            // knocked a load over) leaves the script a different one to fetch.
            Vector3 Load() => NextLoad(group)?.Position ?? Vector3.Zero;
            Vector3 pad = Vector3.Zero;
            // Luffed to the working angle exactly: the reach of every load and pad is worked out at it. Checked
            // at each load, as Show me may pick up here after a person luffed elsewhere.
            pilot.Phase("reach" + placed)
                .Add(new AxisServoStep(Level10TruckCrane.LuffAxis, () => rig?.Crane.lBow == null ? 0f : Level10TruckCrane.WorkingBoom - JointControl.WrappedAngle(rig.Crane.lBow.Transform, Axis.X), 0.5f, 1f, 30f));
            MoveOver(pilot, () => rig, Load);
            pilot.Add(Hoist(-1f, () => rig != null && rig.Attach.picked != null, 30f))
                .Phase("carry" + placed)
                .Add(Hoist(1f, () => rig != null && rig.Hook.Position.Y >= CarryHeight, 30f))
                .Do(_ => pad = NearestPad(group, rig));
            MoveOver(pilot, () => rig, () => pad);
            pilot.Add(Hoist(-1f, () => rig != null && rig.Attach.picked == null, 30f))
                .WaitUntil(() => job != null && job.Placed >= placed, 5f)
                .Add(Hoist(1f, () => rig != null && rig.Hook.Position.Y >= CarryHeight, 30f));
        }
        if (!finish)
            return pilot;

        // From the last pad (or wherever a person left the boom) the hook goes up first: a hook low by a load
        // would sweep the yard while the boom swings home.
        pilot.Phase("stow")
            .Add(Hoist(1f, () => rig != null && rig.Hook.Position.Y >= CarryHeight, 30f))
            .Add(Telescope(-1f, () => rig != null && rig.Crane.arm2!.Transform.LocalPosition.Z >= 0f && rig.Crane.arm3!.Transform.LocalPosition.Z >= 0f, 40f))
            .Add(new AxisServoStep(Level10TruckCrane.SlewAxis, () => rig == null ? 0f : -Wrap(rig.Slew), 0.5f, 1f, 30f))
            .Add(Hoist(1f, () => rig != null && rig.Rope.LinkCount <= rig.Rope.MinLinkCount, 30f))
            .Add(new JointToStep(Level10TruckCrane.LuffAxis, () => rig?.Crane.lBow?.Transform, Axis.X, 0f, 30f))
            // OUTRIGGERS toggles them: tapped only while they are out or going out (a person may have lifted them).
            .TapUntil("OutriggersButton", () => rig == null || !rig.Outriggers.WantOut)
            .WaitUntil(() => rig != null && rig.Outriggers.IsIn, 10f)
            .Phase("drive")
            .Wait(0.5f)
            .Add(new DriveTowardStep(() => rig?.Root.Transform, () => Level10TruckCrane.DropOffPosition + new Vector3(0f, 0f, 6f), 1f, () => rig == null || !rig.Root.ActiveSelf, 90f));
        return pilot.WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, Level10TruckCrane.DropOffDelay + 5f);
    }

    /// <summary>Holds the hoist (+1 up, -1 down) until the condition holds; its keys are the table's Y/H.</summary>
    private static AutoStep Hoist(float value, Func<bool> until, float maxSeconds) => new HoldUntilStep(GameKeys.Hoist, value, until, maxSeconds);

    private static AutoStep Telescope(float value, Func<bool> until, float maxSeconds) => new HoldUntilStep(Level10TruckCrane.TelescopeAxis, value, until, maxSeconds);

    /// <summary>Swings and reaches the boom so the hook hangs over a ground point, then lets the hook stop swinging.</summary>
    private static void MoveOver(Autopilot pilot, Func<CraneRig?> rig, Func<Vector3> point)
    {
        double settleBy = 0;
        // The hook goes up near the head first: reaching in lowers the head, and a low hook would sweep the yard.
        pilot.Add(Hoist(1f, () => rig() is not { } r || r.Hook.Position.Y >= r.RopePoint.Position.Y - 3.5f || r.Rope.LinkCount <= r.Rope.MinLinkCount, 30f))
            .Add(new AxisServoStep(Level10TruckCrane.SlewAxis, () => rig() is { } r ? Wrap(r.BearingTo(point()) - r.Slew) : 0f, 0.5f, 1f, 30f))
            // Out is +1 on the telescoping axis: reach further while the head is short of the point.
            .Add(new AxisServoStep(Level10TruckCrane.TelescopeAxis, () => rig() is { } r ? r.RadiusOf(point()) - r.RadiusOf(r.RopePoint.Position) : 0f, 0.1f, 1f, 40f))
            .Add(Hoist(1f, () => rig() is not { } r || r.Hook.Position.Y >= CarryHeight, 30f))
            .Do(ctx => settleBy = ctx.Now + 20.0)
            .WaitUntil(ctx => rig() is { } r && r.Sway < 0.25f || ctx.Now >= settleBy, 25f);
    }

    private static Transform? NextLoad(Transform? group)
    {
        foreach ((string name, _, _) in Level10TruckCrane.Loads)
        {
            Transform? l = group?.Find(name);
            if (l != null && l.GameObject.CompareTag(Level10TruckCrane.LoadTag))
                return l;
        }
        return null;
    }

    private static Vector3 NearestPad(Transform? group, CraneRig? rig)
    {
        Transform? guides = group?.Find("PadGuides");
        if (guides == null || rig == null)
            return Vector3.Zero;
        Vector3 best = Vector3.Zero;
        float bestD = float.MaxValue;
        for (int i = 0; i < guides.ChildCount; i++)
        {
            Transform p = guides.GetChild(i);
            if (!p.GameObject.ActiveSelf)
                continue;
            float d = MathF.Abs(Wrap(rig.BearingTo(p.Position) - rig.Slew));
            if (d < bestD)
            {
                bestD = d;
                best = p.Position;
            }
        }
        return best;
    }

    private static float Wrap(float degrees)
    {
        while (degrees > 180f)
            degrees -= 360f;
        while (degrees <= -180f)
            degrees += 360f;
        return degrees;
    }
}
