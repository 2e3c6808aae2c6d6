using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Timer = Groundwork.Game.Core.Timer;

namespace Groundwork.Content.Levels;

/// <summary>
/// Level 9, the blast-hole pattern: drive the tracked drilling rig along the quarry bench to the four flagged
/// spots and drill each one, the bit held in the spot's ring for three seconds without a break.
/// </summary>
public class Level9DrillingRig : ILevelBuilder
{
    public int Level => 9;
    public int Priority => 10;

    public const string BoomAxis = GameKeys.DrillArm;
    public const string SwingAxis = GameKeys.DrillYaw;
    /// <summary>
    /// Shared by the spots and the autopilot, whose wait for each hole is this plus 3, so 6
    /// seconds; a longer hold stretches both together.
    /// </summary>
    public const float HoldSeconds = 3f;
    public const int TimeLimit = 420;

    /// <summary>The boom pose the rig travels with (bit clear of the spots) and the one it drills at.</summary>
    public const float TravelBoom = -15f, DrillBoom = 4f;

    public static readonly Vector3 RigStart = new(0f, 0.05f, 0f);

    /// <summary>
    /// The order here gives only the spot names and breaks ties in distance, since the next spot is
    /// picked by how near it is to the rig. The briefing and hints say "four" in plain text, so
    /// adding a spot means changing them too.
    /// </summary>
    public static readonly Vector3[] SpotPositions =
    {
        new(-3.5f, 0f, 11f), new(3.5f, 0f, 11f), new(3.5f, 0f, 18f), new(-3.5f, 0f, 18f),
    };

    /// <summary>Spot ring: the bit's tip must come down inside this square (metres) and below its top.</summary>
    public static readonly Vector3 SpotZone = new(1.6f, 0.5f, 1.6f);

    /// <summary>How deep under the ring the spot still counts the bit: a bit let down further is drilling deeper.</summary>
    public const float SpotDepth = 1.5f;

    public void Build(LevelContext c)
    {
        c.UseKeys(GameKeys.Driving.Concat(new[] { BoomAxis, SwingAxis }));
        Transform root = c.Root;
        c.Briefing = "Blast day at the quarry. Drive the drilling rig to the four red flags on the bench and drill a hole at each: "
            + "lower the boom until the bit is in the ring and hold it there for three seconds.";

        Scenery(root);

        DrillingRigParts rig = Machines.DrillingRig(RigStart, 0f, root);
        rig.Root.Tag = "Player";
        rig.Boom.LocalEulerAngles = new Vector3(TravelBoom, 0f, 0f);
        Driller driller = rig.Root.AddComponent<Driller>();
        driller.arm = rig.Boom.GameObject;
        driller.drill = rig.DrillHead.GameObject;
        driller.guard = rig.Root.GetComponent<ToolGuard>();
        driller.arm_min_limit = -20f;
        driller.arm_max_limit = 12f;
        driller.drill_min_limit = -25f;
        driller.drill_max_limit = 25f;
        driller.movement_speed = 0.5f;
        driller.arm_ver = BoomAxis;
        driller.drill_hor = SwingAxis;
        driller.drill_ver = GameKeys.DrillTilt;
        c.Spawn.Transform.Position = RigStart;
        c.SetVehicle(rig.Root);

        LevelCameraView view = root.GameObject.AddComponent<LevelCameraView>();
        view.follow = c.FollowCamera;
        // From the rig's left and low: from there the mast stands behind the bit instead of in front of it.
        view.distance = 11f;
        view.height = 4f;
        view.orbitYaw = -90f;
        view.lookHeight = 1f;
        view.lookToWork = 0.8f;

        GameObject site = new("DrillSite", root);
        Level9DrillSite pattern = site.AddComponent<Level9DrillSite>();
        pattern.rig = rig.Root.Transform;
        for (int i = 0; i < SpotPositions.Length; i++)
            pattern.spots.Add(Spot(root, "DrillSpot" + (i + 1), SpotPositions[i], pattern));

        Transform hud = c.Hud.Transform;
        var left = new Vector2(0, 0);
        GameplayScene.HoldButton(hud, "DrillBoomUp", "BOOM UP", BoomAxis, 1f, new Vector2(110, 400), left);
        GameplayScene.HoldButton(hud, "DrillBoomDown", "BOOM DN", BoomAxis, -1f, new Vector2(260, 400), left);
        GameplayScene.HoldButton(hud, "DrillSwingLeft", "DRILL <", SwingAxis, -1f, new Vector2(110, 250), left);
        GameplayScene.HoldButton(hud, "DrillSwingRight", "DRILL >", SwingAxis, 1f, new Vector2(260, 250), left);

        BoxCollider bit = rig.BitTip;
        string lower = KeyText.Axis(BoomAxis, false);
        LevelPhases phases = LevelPhases.For(c);
        for (int n = 1; n <= SpotPositions.Length; n++)
        {
            int done = n;
            phases.Add("hole" + n, "Drive the rig (" + HintKeys.DriveShort + ") to a red flag, lower the boom (" + lower + ") into the ring and hold (hole " + n + " of 4)",
                pattern.NextSpot, () => pattern.DrilledCount >= done, () => pattern.DrillProgress, "Drilling")
                .FromBox(() => bit);
        }
        // The level completes a moment after the last hole; the end panel says it, not the hint line.
        phases.Add("drilled", null, (Transform?)null, () => false);
        // The bit and the ring it is to drill next.
        LevelSight.For(c, () => rig.Bit, pattern.NextSpot);
        Level10TruckCrane.NarrowHint(c);
        ClearOfWork.For(c).Watch(ClearOfWork.Named(rig.Root.Transform, "Bit"));

        var clock = new GameObject("LevelTimer", root);
        Timer timer = clock.AddComponent<Timer>();
        timer.seconds = TimeLimit;
        timer.Level = c.Group;
        LevelClock.Countdown(timer, hud, new Vector2(-370, 128), new Vector2(1, 0));
    }

    private static Level9DrillSpot Spot(Transform root, string name, Vector3 at, Level9DrillSite site)
    {
        GameObject spot = Prefabs.Build.Root(name, at, 0f, root);
        // The box reaches from SpotDepth below the ground to the top of SpotZone. Its height is
        // 0.5 + 1.5 = 2 and its centre is at (0.5 - 1.5) / 2 = -0.5, so it spans -1.5 to 0.5. It
        // sits on the spot itself, so hiding the waiting group leaves the trigger working.
        Prefabs.Build.BoxCollider(spot, new Vector3(0f, (SpotZone.Y - SpotDepth) / 2f, 0f), SpotZone + new Vector3(0f, SpotDepth, 0f), isTrigger: true);
        GameObject waiting = Prefabs.Build.Node("Waiting", spot.Transform, Vector3.Zero);
        Prefabs.Build.Visual("Ring", waiting.Transform, Primitives.Cylinder, Palette.HiVisOrange, new Vector3(0f, 0.02f, 0f), new Vector3(SpotZone.X, 0.02f, SpotZone.Z), isStatic: true);
        // Lies 0.005 higher than the orange disc and is smaller, so only a rim of orange shows as
        // the ring.
        Prefabs.Build.Visual("RingInner", waiting.Transform, Primitives.Cylinder, Palette.Dirt, new Vector3(0f, 0.025f, 0f), new Vector3(SpotZone.X - 0.3f, 0.02f, SpotZone.Z - 0.3f), isStatic: true);
        Transform flag = Prefabs.Build.Node("Flag", waiting.Transform, new Vector3(SpotZone.X / 2f + 0.2f, 0f, 0f)).Transform;
        Prefabs.Build.Visual("Stake", flag, Primitives.Cylinder, Palette.Wood, new Vector3(0f, 0.6f, 0f), new Vector3(0.05f, 1.2f, 0.05f), isStatic: true);
        Prefabs.Build.Box("Cloth", flag, Palette.BarrierRed, new Vector3(0.2f, 1.05f, 0f), new Vector3(0.4f, 0.25f, 0.02f), isStatic: true);

        GameObject drilled = Prefabs.Build.Node("Drilled", spot.Transform, Vector3.Zero);
        Prefabs.Build.Visual("Hole", drilled.Transform, Primitives.Cylinder, Palette.Counterweight, new Vector3(0f, 0.02f, 0f), new Vector3(0.3f, 0.03f, 0.3f), isStatic: true);
        Prefabs.Build.Visual("Cuttings", drilled.Transform, Primitives.Sphere, Palette.StoneLight, new Vector3(0f, 0f, 0f), new Vector3(1.2f, 0.25f, 1.2f), isStatic: true);
        // Repeats the hole higher up, because the mound of cuttings shares its centre and would
        // cover the lower one.
        Prefabs.Build.Visual("HoleTop", drilled.Transform, Primitives.Cylinder, Palette.Counterweight, new Vector3(0f, 0.12f, 0f), new Vector3(0.3f, 0.02f, 0.3f), isStatic: true);
        Transform done = Prefabs.Build.Node("DoneFlag", drilled.Transform, new Vector3(SpotZone.X / 2f + 0.2f, 0f, 0f)).Transform;
        Prefabs.Build.Visual("Stake", done, Primitives.Cylinder, Palette.Wood, new Vector3(0f, 0.6f, 0f), new Vector3(0.05f, 1.2f, 0.05f), isStatic: true);
        Prefabs.Build.Box("Cloth", done, Palette.TractorGreen, new Vector3(0.2f, 1.05f, 0f), new Vector3(0.4f, 0.25f, 0.02f), isStatic: true);
        drilled.SetActive(false);

        Level9DrillSpot s = spot.AddComponent<Level9DrillSpot>();
        s.holdSeconds = HoldSeconds;
        // Must be the tag the rig's bit carries, as the spot ignores any collider with another
        // tag.
        s.bitTag = Machines.DrillBitTag;
        s.site = site;
        s.waiting = waiting;
        s.drilled = drilled;
        return s;
    }

    private static void Scenery(Transform root)
    {
        Furniture.Ground(new Vector3(0f, 0f, 10f), 200f, root, dirt: true);
        // The quarry face behind the bench, and the bench edge in front of it.
        var face = new GameObject("QuarryFace", root);
        for (int i = 0; i < 7; i++)
        {
            var rock = new GameObject("FaceRock" + i, face.Transform);
            rock.Transform.Position = new Vector3(-18f + i * 6f, 3f + (i % 2) * 0.8f, 30f + (i % 3) * 0.6f);
            rock.Transform.LocalScale = new Vector3(7f, 6.5f + (i % 3), 4f);
            MeshRenderer mr = rock.AddComponent<MeshRenderer>();
            mr.Mesh = MeshKit.Rock(300 + i, Vector3.One);
            mr.Material = MaterialCache.Get(i % 2 == 0 ? Palette.Stone : Palette.StoneLight);
            mr.IsStatic = true;
        }
        // The rocks only carry renderers, so this one box does the blocking for all seven: x from
        // -23 to 23, height 0 to 6, z from 29 to 33.
        Prefabs.Build.BoxCollider(face, new Vector3(0f, 3f, 31f), new Vector3(46f, 6f, 4f));
        for (int i = 0; i < 6; i++)
            Furniture.TrafficCone(new Vector3(-9f, 0f, 4f + i * 3.5f), root, fixedInPlace: true);
        for (int i = 0; i < 6; i++)
            Furniture.TrafficCone(new Vector3(9f, 0f, 4f + i * 3.5f), root, fixedInPlace: true);
        Furniture.SiteOffice(new Vector3(-16f, 0f, -6f), 90f, root);
        Furniture.Container(new Vector3(16f, 0f, -6f), 0f, root, orange: true);
        for (int i = 0; i < 5; i++)
            Furniture.Tree(new Vector3(-26f + i * 13f, 0f, -18f), root, seed: 90 + i, fir: i % 2 == 0);
    }

    /// <summary>
    /// Where the bit's tip would be with the boom at the drilling pose, in the rig's own frame. Worked out without
    /// turning the boom: a pose written and put back still counts as a move to the physics, so a run with the
    /// scripted player aboard would step differently from the same input without it.
    /// </summary>
    public static Vector3 TipAtDrill(Driller d)
    {
        Transform boom = d.arm!.Transform;
        Transform tip = d.drill!.Transform.Find("Feed/Bit/BitTip")!;
        Vector3 e = boom.LocalEulerAngles;
        Vector3 inBoom = boom.InverseTransformPoint(tip.Position);
        Vector3 inParent = Vector3.Transform(inBoom * boom.LocalScale, Rotations.FromEuler(DrillBoom, e.Y, e.Z)) + boom.LocalPosition;
        Vector3 world = boom.Parent == null ? inParent : boom.Parent.TransformPoint(inParent);
        return d.Transform.InverseTransformPoint(world);
    }

    public Autopilot CreateAutopilot()
    {
        Driller? driller = null;
        Level9DrillSite? site = null;
        Vector3 reach = Vector3.Zero;
        var pilot = new Autopilot().Do(ctx =>
        {
            GameObject rig = ctx.Manager.vehicle[Level - 1]!;
            driller = rig.GetComponent<Driller>();
            site = Objects.FindFirst<Level9DrillSite>();
            reach = TipAtDrill(driller!);
        });
        Transform? Rig() => driller?.Transform;
        float BoomAngle() => driller?.arm == null ? 0f : JointControl.WrappedAngle(driller.arm.Transform, Axis.X);
        for (int n = 0; n < SpotPositions.Length; n++)
        {
            int index = n;
            Level9DrillSpot? Target() => Nearest(site, Rig());
            Vector3 target = Vector3.Zero;
            // The nearest spot not yet drilled, whichever the person drilled already.
            pilot.Phase("hole" + (n + 1))
                .HoldUntil(BoomAxis, 1f, () => BoomAngle() <= TravelBoom, 15f)
                .Do(_ => target = Target()?.Transform.Position ?? Vector3.Zero)
                .Add(new FaceAtDistanceStep(Rig, () => target, () => new Vector2(reach.X, reach.Z).Length(), 0.12f, 90f))
                .HoldUntil(BoomAxis, -1f, () => BoomAngle() >= DrillBoom, 15f)
                .WaitUntil(() => site != null && site.DrilledCount > index, HoldSeconds + 3f);
        }
        return pilot.Phase("drilled").WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 10f);
    }

    /// <summary>
    /// Follows the same rule as the site's NextSpot, so the autopilot heads where the marker
    /// points; null once no spot is left to drill.
    /// </summary>
    private static Level9DrillSpot? Nearest(Level9DrillSite? site, Transform? rig)
    {
        if (site == null || rig == null)
            return null;
        Level9DrillSpot? best = null;
        float bestD = float.MaxValue;
        foreach (Level9DrillSpot? s in site.spots)
        {
            if (s == null || s.Drilled)
                continue;
            float d = Vector3.DistanceSquared(s.Transform.Position, rig.Position);
            // A tie keeps the earlier spot: from the start position DrillSpot1 and DrillSpot2 are
            // equally far, so DrillSpot1 is chosen.
            if (d < bestD)
            {
                bestD = d;
                best = s;
            }
        }
        return best;
    }
}
