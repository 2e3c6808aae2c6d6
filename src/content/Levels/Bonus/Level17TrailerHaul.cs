using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// Bonus level 17, tractor and trailer: back the tractor onto the drawbar of a loaded hay trailer to couple it,
/// tow it across the farmyard into the marked bay and uncouple it there. The release only shows inside the bay;
/// a trailer uncoupled anywhere else is lost, since it cannot be coupled again.
/// </summary>
public class Level17TrailerHaul : ILevelBuilder
{
    public const string TrailerTag = "Trailer";
    public static readonly Vector3 TractorStart = new(0f, 0f, 0f);
    /// <summary>
    /// Straight behind the tractor and with the same yaw, so reversing without steering meets the
    /// drawbar; the autopilot relies on this and holds the throttle axis alone.
    /// </summary>
    public static readonly Vector3 TrailerStart = new(0f, 0f, -9.5f);
    /// <summary>
    /// The bay, its zone, the bollard, the last road and the autopilot's final points follow this
    /// value. The other two roads and the first two drive points are fixed, so moving the bay means
    /// redoing those.
    /// </summary>
    public static readonly Vector3 BayCentre = new(22f, 0f, 48f);
    public const float BayYaw = 0f;
    public const int ClockSeconds = 300;

    public int Level => 17;
    public int Priority => 10;

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        string reverse = KeyText.Axis(GameKeys.Throttle, false), uncouple = KeyText.Button(GameKeys.Unload);
        c.Briefing = $"Bonus: tractor and trailer. Reverse ({reverse}) slowly onto the hay trailer's drawbar to couple it, tow it to the green bay and uncouple it there with {uncouple}.\n"
            + "Only uncouple inside the bay: a trailer left anywhere else cannot be coupled again!";
        Furniture.Ground(new Vector3(10f, 0f, 25f), 140f, root);
        c.UseKeys(GameKeys.Driving, GameKeys.Unload);
        c.KeyWords(GameKeys.Unload, "uncouple the trailer");

        FarmTractorParts tractor = Machines.FarmTractor(TractorStart, 0f, root, TrailerTag);
        c.Spawn.Transform.Position = TractorStart;
        c.SetVehicle(tractor.Root);
        DrawbarTrailerParts trailer = Machines.DrawbarTrailer(TrailerStart, 0f, root, TrailerTag);

        // A guide ring on the ground under the hitch pin, so the player can line it up with the drawbar eye.
        GameObject guide = Prefabs.Build.Node("HitchGuide", root, Vector3.Zero);
        Prefabs.Build.Visual("Ring", guide.Transform, Primitives.Cylinder, Palette.LineYellow, new Vector3(0f, 0.03f, 0f), new Vector3(0.7f, 0.02f, 0.7f));
        GameObject guidePoint = Prefabs.Build.Node("HitchGround", tractor.Hitch, new Vector3(0f, -Machines.HitchHeight, 0f));
        RaycastChecking marker = tractor.Root.AddComponent<RaycastChecking>();
        marker.raypos = guidePoint;
        marker.temp = guide;
        Prefabs.Build.Visual("EyeMark", trailer.Root.Transform, Primitives.Cylinder, Palette.LineYellow, new Vector3(0f, 0.03f, trailer.EyePoint.LocalPosition.Z), new Vector3(0.7f, 0.02f, 0.7f));

        Yard(root);
        GameObject bay = Furniture.ParkingBay(BayCentre, BayYaw, root, 5f, 14f);
        ZoneParts bayZone = Furniture.TriggerZone("BayZone", BayCentre + new Vector3(0f, 1f, 0f), BayYaw, new Vector3(5f, 2f, 14f), root);
        // The zone counts a metre up, at the trailer's body; its plate and flag stand on the ground of the bay, not
        // over the tractor's hitch.
        bayZone.Marker.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        GameObject bollard = Prefabs.Build.Root("BayBollard", BayCentre + new Vector3(0f, 0f, 10.5f), 0f, root);
        Prefabs.Build.Visual("Post", bollard.Transform, Primitives.Cylinder, Palette.LineYellow, new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 1f, 0.3f), isStatic: true);
        Prefabs.Build.BoxCollider(bollard, new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 1f, 0.3f));

        Button release = UiKit.Button(c.Hud.Transform, "ReleaseTrailer", "UNCOUPLE", new Vector2(-190, -250), new Vector2(240, 80),
            tractor.Coupling.Detach, UiKit.DangerButtonColor, new Vector2(1, 1), GameKeys.KeyOf(GameKeys.Unload));
        release.GameObject.SetActive(false);

        var watch = new GameObject("TrailerDelivery", root);
        TrailerDelivery delivery = watch.AddComponent<TrailerDelivery>();
        delivery.coupling = tractor.Coupling;
        delivery.trailer = trailer.Root.Transform;
        delivery.eye = trailer.Eye;
        delivery.bay = bay.Transform;
        delivery.bayHalfSize = new Vector2(2.5f, 7f);
        delivery.releaseButton = release.GameObject;

        // The bay takes the trailer by its centre, on the ground (see InBay): the distance reads from that to the
        // bay's marked rectangle, whatever the height of the zone's box.
        Transform trailerCentre = trailer.Root.Transform;
        // The hitch couples on touching the eye's box, which sits on the trailer's root: the same box about the eye.
        GoalArea.Box(trailer.EyePoint.GameObject, Vector3.Zero, trailer.Eye.Size);
        GoalArea.Box(bayZone.Root, new Vector3(0f, -1f, 0f), new Vector3(delivery.bayHalfSize.X * 2f, 2f, delivery.bayHalfSize.Y * 2f));
        // The hitch and the trailer it couples and tows.
        LevelSight.For(c, () => tractor.Hitch, () => trailer.Root.Transform);
        LevelPhases.For(c)
            .Add("couple", $"Reverse ({reverse}) onto the trailer's drawbar: line up the yellow rings", trailer.EyePoint, () => delivery.Coupled)
            .From(() => tractor.Hitch)
            .Add("haul", $"Tow the trailer into the green bay ({KeyText.Axis(GameKeys.Throttle, true)} to drive, {KeyText.Pair(GameKeys.Steer)} to steer)", bayZone.Root.Transform, () => delivery.InBay)
            .From(() => trailerCentre)
            .Add("release", $"Stop inside the bay ({KeyText.Axis(GameKeys.Brake, true)} brakes) and uncouple ({uncouple})", bayZone.Root.Transform, () => delivery.Delivered)
            .From(() => trailerCentre)
            // UNCOUPLE shows only with the trailer in the bay: out of it, the hint says so instead.
            .Unless(() => !delivery.InBay, "The trailer is out of the bay: tow it back in to uncouple it there");
        BonusKit.Clock(c, ClockSeconds);
        PlayAreaEdge.Build(c, new Vector2(-25f, -25f), new Vector2(45f, 75f));

        MachineHandover handover = c.Group.AddComponent<MachineHandover>();
        handover.controls.Add(c.Controls);
        handover.vehicle = tractor.Vehicle;
        handover.followVehicle = true;
        // Higher and further back than for a lone machine, so the trailer behind does not hide the way ahead.
        LevelCameraView view = c.Group.AddComponent<LevelCameraView>();
        view.follow = c.FollowCamera;
        view.distance = 16f;
        view.height = 7.5f;
        view.lookHeight = 1.5f;
        view.orbitYaw = 60f;
        view.pitch = 40f;
    }

    private static void Yard(Transform root)
    {
        // The three roads join up: the first runs from z = 0 to 36 at x = 2, the second from x = 0
        // to 24 at z = 36, the third from z = 35 to 61 at x = 22.
        Furniture.Road(new Vector3(2f, 0f, 18f), 0f, 36f, root, width: 8f);
        Furniture.Road(new Vector3(12f, 0f, 36f), 90f, 24f, root, width: 8f);
        Furniture.Road(BayCentre, 0f, 26f, root, width: 8f);
        GameObject barn = Prefabs.Build.Root("Barn", new Vector3(-14f, 0f, 30f), 0f, root);
        Prefabs.Build.Box("Walls", barn.Transform, Palette.CraneRed, new Vector3(0f, 3f, 0f), new Vector3(10f, 6f, 14f), isStatic: true);
        Prefabs.Build.Box("Roof", barn.Transform, Palette.DarkSteel, new Vector3(0f, 6.3f, 0f), new Vector3(10.6f, 0.6f, 14.6f), isStatic: true);
        // At x = 5.01 the door stands just proud of the wall face at 5, so it is not buried in the
        // wall.
        Prefabs.Build.Box("Door", barn.Transform, Palette.LineWhite, new Vector3(5.01f, 2.2f, 0f), new Vector3(0.05f, 4.4f, 4f), isStatic: true);
        Prefabs.Build.BoxCollider(barn, new Vector3(0f, 3f, 0f), new Vector3(10f, 6f, 14f));
        for (int i = 0; i < 5; i++)
            Furniture.Tree(new Vector3(-20f + i * 3f, 0f, 62f), root, seed: 170 + i, fir: i % 2 == 0);
        Furniture.Container(new Vector3(34f, 0f, 20f), 90f, root);
        for (int i = 0; i < 4; i++)
            Furniture.TrafficCone(new Vector3(-4f, 0f, 8f + i * 3f), root, fixedInPlace: true);
    }

    public Autopilot CreateAutopilot()
    {
        Connectable? coupling = null;
        TrailerDelivery? delivery = null;
        Transform? tractor = null;
        return new Autopilot()
            .Do(ctx =>
            {
                tractor = ctx.Manager.vehicle[Level - 1]!.Transform;
                coupling = tractor.GameObject.GetComponent<Connectable>();
                delivery = Objects.FindFirst<TrailerDelivery>(true);
            })
            .Wait(0.5f)
            .Add(new CoupleStep(() => tractor, () => tractor?.Find("Hitch"), () => delivery?.trailer,
                () => delivery?.eye is { } eye ? eye.Transform.TransformPoint(eye.Center) : Vector3.Zero, () => coupling!.isConnect, 150f))
            .Hold(VehicleController.BrakeAxis, 1f, 1f)
            .Phase("haul")
            .Add(new DriveToStep(() => tractor, new Vector3(1f, 0f, 16f), 4f, 30f, stop: false))
            .Add(new DriveToStep(() => tractor, new Vector3(8f, 0f, 28f), 4f, 30f, stop: false))
            .Add(new DriveToStep(() => tractor, new Vector3(BayCentre.X - 3f, 0f, 33f), 4f, 30f, stop: false))
            .Add(new DriveToStep(() => tractor, new Vector3(BayCentre.X, 0f, 42f), 3f, 30f, stop: false))
            // In the bay: this last leg brings the tractor to a stop there.
            .Phase("release")
            .Add(new DriveToStep(() => tractor, BayCentre + new Vector3(0f, 0f, 5f), 1.5f, 30f))
            .WaitUntil(() => delivery!.InBay, 10f)
            .Press("ReleaseTrailer", 5f)
            .WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 10f);
    }
}
