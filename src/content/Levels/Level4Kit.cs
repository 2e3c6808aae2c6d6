using Groundwork.Content.Kit;
using System.Numerics;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>The joints of a site excavator that the zones and the autopilots refer to, found from the prefab or the scene.</summary>
public sealed class DiggerParts
{
    public required GameObject Root { get; init; }
    public required ExcavatorControl Control { get; init; }
    public required VehicleController Vehicle { get; init; }
    /// <summary>The house; swings about local y.</summary>
    public required GameObject Body { get; init; }
    /// <summary>Boom, stick and bucket: each turns about its local z.</summary>
    public required GameObject LBow { get; init; }
    public required GameObject Arm { get; init; }
    public required GameObject Hand { get; init; }
    /// <summary>The bucket's trigger, tagged "ExcavatorHand".</summary>
    public required GameObject HandTrigger { get; init; }
    /// <summary>The bucket child a picked heap rides in: a heap carried at (0.594, -1.252, 1.415) in its space sits in the bowl.</summary>
    public required GameObject HeapHolder { get; init; }
}

/// <summary>A joint pose of the excavator: house yaw, boom, stick and bucket angles (wrapped degrees).</summary>
public readonly record struct DiggerPose(float Body, float Boom, float Stick, float Bucket);

/// <summary>
/// What the two excavator levels share: the excavator set up for play, its poses and forward kinematics (the
/// heap, the dump zone and the receiving vehicle are placed from the machine's own geometry), and the digging
/// controls.
/// </summary>
public static class Level4Kit
{
    /// <summary>The digging keys as the hints name them, marked for the key table: "swing Q/E, boom R/F, stick T/G, bucket Y/H".</summary>
    public static readonly string DiggingKeys = $"swing {KeyText.Pair(GameKeys.ExcavatorBody)}, "
        + $"boom {UpDown(GameKeys.ExcavatorArm)}, stick {UpDown(GameKeys.ExcavatorForeArm)}, bucket {UpDown(GameKeys.ExcavatorHand)}";

    private static string UpDown(string axis) => KeyText.Axis(axis, true) + "/" + KeyText.Axis(axis, false);

    /// <summary>The stones of a dug heap; the dump releases this many.</summary>
    public const int HeapStones = 108;

    /// <summary>The fixed pose the dump zone turns the machine to (house, boom, stick, bucket).</summary>
    public static readonly DiggerPose DumpPose = new(25f, -2.63f, 3.39f, -27.5f);

    /// <summary>The bucket down at the ground in front of the machine, curled to scoop.</summary>
    public static readonly DiggerPose DigPose = new(-60f, -25f, 2.5f, 60f);

    /// <summary>The bucket lifted and curled to carry, at the heap's bearing.</summary>
    public static readonly DiggerPose CarryPose = new(-60f, 0f, 0f, 40f);

    /// <summary>The house yaw at which the dump zone sits: a little short of the dump bearing on the swing.</summary>
    public const float DumpZoneYaw = 5f;

    /// <summary>The middle of a heap carried in the bucket, in the holder's space (the seat the heap pick-up moves it to).</summary>
    public static readonly Vector3 HeapSeat = new(0.594f, -1.252f, 1.415f);

    /// <summary>The site excavator from the prefab, with its controller set up (off until the level's set-up enables it).</summary>
    public static DiggerParts Excavator(Transform parent, Vector3 position, float yaw)
    {
        ExcavatorParts p = Machines.Excavator(position, yaw, parent);
        ExcavatorControl control = p.Root.AddComponent<ExcavatorControl>();
        control.body = p.Body.GameObject;
        control.lBow = p.LBow.GameObject;
        control.arm = p.Arm.GameObject;
        control.hand = p.Hand.GameObject;
        control.guard = p.Root.GetComponent<ToolGuard>();
        ExcavatorLimits l = p.Limits;
        control.minBody = l.minBody;
        control.maxBody = l.maxBody;
        control.minLBow = l.minLBow;
        control.maxLBow = l.maxLBow;
        control.minArm = l.minArm;
        control.maxArm = l.maxArm;
        control.minHand = l.minHand;
        control.maxHand = l.maxHand;
        control.value = p.Value;
        control.bodyvalue = p.BodyValue;
        control.handObj = p.LoadPoint.GameObject;
        control.objPosition = p.LoadPoint.GameObject;
        control.Enabled = false;
        // The drive holds the machine up on springs at its wheel points: put them at the track rollers' axles,
        // so the tracks stand on the ground.
        Build.TrackSprings(p.Vehicle, p.Root.Transform, 1.25f, 1.6f, -1.6f, 0.45f);
        // The undercarriage box keeps a hand's breadth off the ground: the machine rides on its springs, and a
        // box brushing the ground as it settles would report a fresh collision every few steps.
        BoxCollider? under = p.Root.GetComponent<BoxCollider>();
        if (under != null)
        {
            under.Center += new Vector3(0f, 0.1f, 0f);
            under.Size -= new Vector3(0f, 0.2f, 0f);
        }
        return FindDigger(p.Root)!;
    }

    /// <summary>Makes the prefab roller stand on its drum and rear tyres.</summary>
    public static void StandOnDrums(RoadRollerParts roller)
    {
        var springs = new List<Transform>();
        foreach ((float x, float z) in new[] { (-0.9f, 1.6f), (0.9f, 1.6f), (-0.98f, -1.7f), (0.98f, -1.7f) })
            springs.Add(new GameObject("DrumSpring", roller.Root.Transform) { Transform = { LocalPosition = new Vector3(x, 0.72f, z) } }.Transform);
        roller.Vehicle.Wheels = springs;
        roller.Vehicle.WheelRadius = 0.72f;
    }

    /// <summary>The parts of an excavator built by <see cref="Excavator"/>, found again from its root (autopilots start from the scene).</summary>
    public static DiggerParts? FindDigger(GameObject? root)
    {
        ExcavatorControl? control = root?.GetComponent<ExcavatorControl>();
        if (root == null || control?.body == null || control.lBow == null || control.arm == null || control.hand == null)
            return null;
        Transform? trigger = control.hand.Transform.Find("HandTrigger");
        Transform? holder = control.hand.Transform.Find("HeapHolder");
        if (trigger == null || holder == null)
            return null;
        return new DiggerParts
        {
            Root = root,
            Control = control,
            Vehicle = root.GetComponent<VehicleController>()!,
            Body = control.body,
            LBow = control.lBow,
            Arm = control.arm,
            Hand = control.hand,
            HandTrigger = trigger.GameObject,
            HeapHolder = holder.GameObject,
        };
    }

    /// <summary>Sets the four joints to a pose (as the controller would leave them).</summary>
    public static void Apply(DiggerParts d, DiggerPose p)
    {
        d.Body.Transform.LocalEulerAngles = new Vector3(0f, p.Body, 0f);
        d.LBow.Transform.LocalEulerAngles = new Vector3(0f, 0f, p.Boom);
        d.Arm.Transform.LocalEulerAngles = new Vector3(0f, 0f, p.Stick);
        d.Hand.Transform.LocalEulerAngles = new Vector3(0f, 0f, p.Bucket);
    }

    public static DiggerPose PoseOf(DiggerParts d) => new(
        JointControl.WrappedAngle(d.Body.Transform, Axis.Y),
        JointControl.WrappedAngle(d.LBow.Transform, Axis.Z),
        JointControl.WrappedAngle(d.Arm.Transform, Axis.Z),
        JointControl.WrappedAngle(d.Hand.Transform, Axis.Z));

    /// <summary>Where the middle of a carried heap is in the world with the machine in pose <paramref name="p"/>; the machine is put back as it was.</summary>
    public static Vector3 HeapAt(DiggerParts d, DiggerPose p)
    {
        DiggerPose before = PoseOf(d);
        Apply(d, p);
        Vector3 w = d.HeapHolder.Transform.TransformPoint(HeapSeat);
        Apply(d, before);
        return w;
    }

    /// <summary>The world centre of the bucket's trigger in pose <paramref name="p"/>.</summary>
    public static Vector3 BucketAt(DiggerParts d, DiggerPose p)
    {
        DiggerPose before = PoseOf(d);
        Apply(d, p);
        Vector3 w = d.HandTrigger.Transform.Position;
        Apply(d, before);
        return w;
    }

    /// <summary>The heap the bucket digs (108 held stones), under the bucket at the digging pose.</summary>
    public static HeapParts Heap(Transform root, DiggerParts digger)
    {
        Vector3 at = BucketAt(digger, DigPose);
        return Furniture.StoneHeap(new Vector3(at.X, 0f, at.Z), root);
    }

    /// <summary>
    /// The dump zone, a little short of the receiving vehicle on the swing: touching it starts the dump, whose own
    /// turn then carries the bucket on over the vehicle and out of the zone, so only a handful of dumps start. Off
    /// until the heap is taken up; its own renderer is the marker. Also wires the heap's pick-up (with a latch that
    /// takes the heap up only once) to the bucket and this zone.
    /// </summary>
    public static GameObject DumpZone(Transform root, DiggerParts digger, HeapParts heap, GameObject loader, GameObject controls)
    {
        Vector3 at = BucketAt(digger, CarryPose with { Body = DumpZoneYaw });
        ZoneParts zone = Furniture.TriggerZone("DumpZone", new Vector3(at.X, at.Y - 1.5f, at.Z), DumpZoneYaw, new Vector3(0.6f, 3f, 2.5f), root);
        zone.Marker.SetActive(false);
        var dumping = zone.Root.AddComponent<Game.Objectives.DetectHand>();
        dumping.pick = heap.Root;
        dumping.loader = loader;
        dumping.ExcavatorBody = digger.Body;
        dumping.ExcavatorArm1 = digger.LBow;
        dumping.ExcavatorArm2 = digger.Arm;
        dumping.Hand = digger.Hand;
        dumping.Controls = controls;
        zone.Root.SetActive(false);

        var pickUp = heap.Root.AddComponent<Game.Objectives.ExcavatorDetectStones>();
        pickUp.truckTrigger = zone.Root;
        pickUp.hand = digger.HeapHolder;
        heap.Root.AddComponent<HeapLatch>().trigger = heap.Trigger;
        return zone.Root;
    }

    /// <summary>
    /// The digging hold buttons on the shared digging panel (built once for both excavator levels) and the key help
    /// on the shared further panel.
    /// </summary>
    public static void DiggingButtons(LevelContext c)
    {
        Transform panel = c.DiggingControls.Transform;
        if (panel.Find("SwingLeft") != null)
            return;
        var left = new Vector2(0, 0);
        var right = new Vector2(1, 0);
        GameplayScene.HoldButton(panel, "SwingLeft", "SWING <", "ExcvatorBody", -1f, new Vector2(110, 250), left);
        GameplayScene.HoldButton(panel, "SwingRight", "SWING >", "ExcvatorBody", 1f, new Vector2(260, 250), left);
        GameplayScene.HoldButton(panel, "BoomUp", "BOOM UP", "ExcvatorArm", 1f, new Vector2(110, 400), left);
        GameplayScene.HoldButton(panel, "BoomDown", "BOOM DN", "ExcvatorArm", -1f, new Vector2(260, 400), left);
        GameplayScene.HoldButton(panel, "StickIn", "STICK IN", "ExcvatorForeArm", 1f, new Vector2(-260, 400), right);
        GameplayScene.HoldButton(panel, "StickOut", "STICK OUT", "ExcvatorForeArm", -1f, new Vector2(-110, 400), right);
        GameplayScene.HoldButton(panel, "BucketCurl", "CURL", "ExcvatorHand", 1f, new Vector2(-260, 250), right);
        GameplayScene.HoldButton(panel, "BucketDump", "DUMP", "ExcvatorHand", -1f, new Vector2(-110, 250), right);

        GameObject? frame = c.Manager.cf;
        if (frame != null && frame.Transform.Find("DiggingHelp") == null)
            UiKit.OverViewText(frame.Transform, "DiggingHelp", DiggingHelpText(), new Vector2(0, 84), new Vector2(760, 36), 24f, new Vector2(0.5f, 0));
        if (frame?.Transform.Find("DiggingHelp")?.GameObject.GetComponent<RectTransform>() is { } help)
            ClearOfWork.For(c).Keep(help, ClearOfWork.KeyLinePlaces);
    }

    /// <summary>The digging keys as the key table has them, e.g. "Swing Q/E   Boom R/F   Stick T/G   Bucket Y/H".</summary>
    public static string DiggingHelpText()
    {
        KeyTable t = Engine.Current.Keyboard;
        // Swing reads left then right; the joints read up, in and curl first, as the hints say them.
        string LeftRight(string axis) => t.AxisLabel(axis, false) + "/" + t.AxisLabel(axis, true);
        string UpDown(string axis) => t.AxisLabel(axis, true) + "/" + t.AxisLabel(axis, false);
        return $"Swing {LeftRight(GameKeys.ExcavatorBody)}   Boom {UpDown(GameKeys.ExcavatorArm)}   Stick {UpDown(GameKeys.ExcavatorForeArm)}   Bucket {UpDown(GameKeys.ExcavatorHand)}";
    }

    /// <summary>
    /// A tailgate at the rear of a truck's bed, hinged at its top, with a clip (off until unloading) that swings it
    /// open; the second animated object of an unloading scene.
    /// </summary>
    public static GameObject Tailgate(DumpTruckParts truck)
    {
        Vector3 inner = truck.BedInnerSize;
        GameObject gate = new("Tailgate", truck.Tipper);
        gate.Transform.LocalPosition = new Vector3(0f, inner.Y + 0.15f, 0f);
        var look = new GameObject("Gate", gate.Transform);
        look.Transform.LocalPosition = new Vector3(0f, -inner.Y / 2f, -0.02f);
        look.Transform.LocalScale = new Vector3(inner.X, inner.Y - 0.1f, 0.08f);
        MeshRenderer r = look.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Material = MaterialCache.Get(Palette.TruckOrange);
        AnimationController open = gate.AddComponent<AnimationController>();
        Vector3 hinge = gate.Transform.LocalPosition;
        open.Clip = new PoseClip("open", false, new PoseTrack("",
            new PoseKey(0f, hinge, Vector3.Zero, Vector3.One),
            new PoseKey(1.2f, hinge, new Vector3(-110f, 0f, 0f), Vector3.One)));
        open.Enabled = false;
        return gate;
    }

    /// <summary>Flat pointing arrows along +z every <paramref name="spacing"/> metres, for a route to follow.</summary>
    public static GameObject RouteArrows(Transform root, string name, float x, float fromZ, float toZ, float spacing = 10f)
    {
        var arrows = new GameObject(name, root);
        for (float z = fromZ; z <= toZ; z += spacing)
        {
            GameObject a = Furniture.PointingArrow(new Vector3(x, 0.6f, z), 0f, arrows.Transform);
            a.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        }
        return arrows;
    }
}
