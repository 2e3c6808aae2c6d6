using System.Numerics;
using Groundwork.Content.Kit;
using Groundwork.Content.Levels;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

public class Level3GoodsYardTests
{
    /// <summary>
    /// Holds references into the live scene, so it can only be built after the host has started:
    /// the field initialisers read GameManager.instance and search the scene before the constructor
    /// body runs.
    /// </summary>
    private sealed class Yard
    {
        public readonly GameManager Gm = GameManager.instance!;
        public readonly GameObject Jack;
        public readonly PalletJack Lift;
        public readonly ForkCradle Cradle = Objects.FindFirst<ForkCradle>(true)!;
        public readonly TrailerStraps Straps = Objects.FindFirst<TrailerStraps>(true)!;
        public readonly Loader Loader = Objects.FindFirst<Loader>(true)!;
        public readonly TipSpot Spot = Objects.FindFirst<TipSpot>(true)!;
        public readonly MachineSwap Swap = Objects.FindFirst<MachineSwap>(true)!;
        public readonly GameObject Tractor;

        public Yard()
        {
            // The manager's vehicle entry is a child object. Its parent is the jack proper, which
            // carries the PalletJack and is the object to move.
            Jack = Gm.vehicle[2]!.Transform.Parent!.GameObject;
            Lift = Jack.GetComponent<PalletJack>()!;
            Tractor = Loader.GameObject;
        }

        /// <summary>
        /// Lift height is read from and written to this transform's LocalPosition.Y, so it is
        /// relative to the jack and not to the ground.
        /// </summary>
        public Transform Forks => Lift.lifter!.Transform;

        /// <summary>Puts the jack where its forks are under pallet i (as if it had driven there).</summary>
        public void JackUnder(GameObject pallet, float along = 0.6f, float across = 0f)
        {
            // The forks point along +X, so the jack's root goes behind the pallet by "along". With
            // the pallet at X = 10 and the default 0.6, the root lands at X = 9.4. A positive
            // "across" shifts the jack, not the pallet, towards +Z, and the jack keeps its own
            // height.
            Vector3 p = pallet.Transform.Position;
            float groundToRoot = Jack.Transform.Position.Y;
            Jack.Transform.Position = new Vector3(p.X - along, groundToRoot, p.Z + across);
        }
    }

    [Fact]
    public void The_real_level_3_is_the_goods_yard()
    {
        // The list counts from zero, so entry 2 is level 3.
        ILevelBuilder b = LevelBuilders.All[2];
        Assert.IsType<Level3GoodsYard>(b);
        Assert.True(b.Priority > 0);
    }

    [Fact]
    public void The_set_up_drives_the_jack_through_its_parent_and_shows_the_yard_from_its_own_camera()
    {
        using HeadlessHost host = LevelHost.Start(3);
        var y = new Yard();
        GameManager gm = y.Gm;
        Assert.NotSame(y.Jack, gm.vehicle[2]);
        Assert.Same(y.Jack.Transform, gm.vehicle[2]!.Transform.Parent);
        Assert.True(y.Jack.GetComponent<VehicleController>()!.PlayerControl);
        Assert.False(y.Tractor.GetComponent<VehicleController>()!.PlayerControl);
        Assert.True(gm.controls!.ActiveSelf);
        Assert.True(gm.saman!.ActiveInHierarchy);
        Assert.True(gm.l3cam!.ActiveInHierarchy);
        // The follow rig is not aimed in this level: the yard camera shows it, above the rig, by itself.
        Assert.Null(gm.rcc_cam!.GetComponent<FollowCamera>()!.Target);
        Assert.True(gm.l3cam.GetComponent<Camera>()!.Priority > gm.rcc_cam.GetComponent<Camera>()!.Priority);
        YardCamera view = gm.l3cam.GetComponent<YardCamera>()!;
        Assert.Same(y.Jack.Transform, view.target);
        Assert.True(view.followHeading);
        host.Frames(3);
        // Behind the jack along its heading, so the forks point into the screen.
        Vector3 toCamera = gm.l3cam.Transform.Position - y.Jack.Transform.Position;
        Vector3 fwd = y.Jack.Transform.Forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(toCamera.X, 0f, toCamera.Z)), new Vector3(fwd.X, 0f, fwd.Z)) < -0.95f);
        Assert.True(Vector3.Dot(gm.l3cam.Transform.Forward, fwd) > 0.5f);
    }

    /// <summary>How high above the jack and how far from it (on the ground) the yard camera stands.</summary>
    private static (float up, float away) Offset(Yard y)
    {
        Vector3 d = y.Gm.l3cam!.Transform.Position - y.Jack.Transform.Position;
        return (d.Y, new Vector2(d.X, d.Z).Length());
    }

    [Fact]
    public void The_yard_camera_swings_round_with_the_jack_and_comes_down_to_line_the_forks_up()
    {
        using HeadlessHost host = LevelHost.Start(3);
        var y = new Yard();
        YardCamera view = y.Gm.l3cam!.GetComponent<YardCamera>()!;
        host.RunFor(1f);
        Assert.Equal(0f, view.LineUp, 2);
        (float high, float far) = Offset(y);

        // Turned to face north in the open yard: within a couple of seconds the camera is behind it again.
        y.Jack.Transform.Position = new Vector3(-14f, y.Jack.Transform.Position.Y, 2f);
        y.Jack.Transform.Rotation = Rotations.FromEuler(new Vector3(0f, 0f, 0f));
        host.RunFor(0.2f);
        Assert.True(MathF.Abs(Rotations.Wrap360(view.Yaw + 180f) - 180f) > 20f, "it swings, it does not cut");
        host.RunFor(2.5f);
        Assert.InRange(Rotations.Wrap360(view.Yaw + 180f) - 180f, -5f, 5f);
        Vector3 back = y.Gm.l3cam.Transform.Position - y.Jack.Transform.Position;
        Assert.True(back.Z < -3f && MathF.Abs(back.X) < 1f);

        // Fork tips short of a pallet's pockets: lower and closer, looking along the forks.
        GameObject pallet = y.Cradle.pallets[0]!;
        y.JackUnder(pallet, 2.6f);
        y.Jack.Transform.Rotation = Rotations.FromEuler(new Vector3(0f, 90f, 0f));
        host.RunFor(3f);
        Assert.True(view.LineUp > 0.9f);
        (float low, float near) = Offset(y);
        Assert.True(low < high - 0.5f && near < far - 2f, $"line-up view {low:0.0} m up, {near:0.0} m off; driving view {high:0.0} m up, {far:0.0} m off");

        // A pallet on the forks: up and round to one side, so the load does not hide the trailer.
        y.JackUnder(pallet);
        host.Engine.Axes.Set("PalletHand", 1f);
        host.RunFor(1f);
        host.Engine.Axes.Set("PalletHand", 0f);
        Assert.Same(pallet, y.Cradle.Carried);
        host.RunFor(3f);
        Assert.InRange(Rotations.Wrap360(view.Yaw - 90f + 180f) - 180f, view.carrySwing - 5f, view.carrySwing + 5f);
    }

    [Fact]
    public void Load_vehicle_pallets_and_counter_are_wired_as_the_zones_expect()
    {
        using HeadlessHost host = LevelHost.Start(3);
        var y = new Yard();
        Collider loaderTag = LevelHost.Tagged(y.Tractor, "Loader");
        Assert.Same(y.Tractor.Transform, loaderTag.Transform.Parent);
        Assert.NotNull(y.Tractor.GetComponent<RigidBody>());
        Destination bay = Objects.FindFirst<Destination>(true)!;
        Assert.False(bay.GameObject.ActiveSelf);
        Assert.Same(Objects.FindFirst<LevelManager>()!.Levels[2], bay.Level);

        LoadingObjects counter = Objects.FindFirst<LoadingObjects>(true)!;
        Assert.Equal(Level3GoodsYard.PalletCount, y.Cradle.pallets.Count);
        foreach (GameObject? p in y.Cradle.pallets)
        {
            Assert.Equal(counter.objectName, p!.Name);
            // One trigger shape of the pallet's name, so the zone counts each pallet once; the solid shapes sit
            // under their own child; child 0 is what the zone hides.
            List<Collider> shapes = Colliders(p);
            Collider counted = Assert.Single(shapes, c => c.GameObject.Name == counter.objectName);
            Assert.True(counted.IsTrigger);
            Assert.All(shapes.Where(c => c != counted), c =>
            {
                Assert.False(c.IsTrigger);
                Assert.Equal(Level3GoodsYard.SolidName, c.Transform.Parent!.GameObject.Name);
            });
            Assert.Equal(5, shapes.Count);
            Assert.Equal("Marker", p.Transform.GetChild(0).GameObject.Name);
        }
        Assert.Equal(Level3GoodsYard.PalletCount, y.Straps.places.Count);
        Assert.Same(y.Loader.body, y.Straps.body);
    }

    private static List<Collider> Colliders(GameObject go)
    {
        // Walks the object and its whole subtree depth first. Neither the active state nor Enabled
        // is looked at, so a switched-off collider is counted too.
        var all = new List<Collider>();
        void Walk(Transform t)
        {
            foreach (Component c in t.GameObject.Components)
                if (c is Collider col)
                    all.Add(col);
            for (int i = 0; i < t.ChildCount; i++)
                Walk(t.GetChild(i));
        }
        Walk(go.Transform);
        return all;
    }

    [Fact]
    public void The_up_and_down_buttons_and_the_hand_axis_move_the_forks()
    {
        using HeadlessHost host = LevelHost.Start(3);
        var y = new Yard();
        Button up = GameObject.Find("LiftUp")!.GetComponent<Button>()!;
        Button down = GameObject.Find("LiftDown")!.GetComponent<Button>()!;
        float start = y.Forks.LocalPosition.Y;
        // Press leaves the button held until Release, so the forks move for just the time run in
        // between.
        Assert.True(up.Press());
        host.RunFor(0.5f);
        up.Release(true);
        float raised = y.Forks.LocalPosition.Y;
        // Half a second for 0.5 to 0.7 of travel means a speed of 1 to 1.4 per second. The timings
        // in the other tests depend on this speed.
        Assert.InRange(raised - start, 0.5f, 0.7f);
        host.RunFor(0.3f);
        // Compared exactly: without input the forks must not sag at all.
        Assert.Equal(raised, y.Forks.LocalPosition.Y);
        Assert.True(down.Press());
        host.RunFor(0.25f);
        down.Release(true);
        Assert.InRange(y.Forks.LocalPosition.Y, raised - 0.35f, raised - 0.25f);

        // Five seconds is far more than the travel needs, so the forks are pressed against their
        // upper limit. The range lets the last step pass maxHand by at most 0.05.
        host.Engine.Axes.Set("PalletHand", 1f);
        host.RunFor(5f);
        host.Engine.Axes.Set("PalletHand", 0f);
        Assert.InRange(y.Forks.LocalPosition.Y, y.Lift.maxHand, y.Lift.maxHand + 0.05f);
    }

    // Pallet centre along the forks, across them, and whether the forks then take it when rising. Across, the
    // pockets leave the forks a little play; along, the forks must be well in.
    [Theory]
    [InlineData(0.6f, 0f, true)]
    [InlineData(0.7f, 0.08f, true)]
    [InlineData(0.7f, -0.08f, true)]
    [InlineData(1.0f, 0f, true)]
    [InlineData(1.3f, 0f, false)]
    [InlineData(-0.6f, 0f, false)]
    public void The_forks_take_a_pallet_only_from_under_its_deck(float along, float across, bool taken)
    {
        using HeadlessHost host = LevelHost.Start(3);
        var y = new Yard();
        GameObject pallet = y.Cradle.pallets[0]!;
        y.JackUnder(pallet, along, across);
        host.Engine.Axes.Set("PalletHand", 1f);
        host.RunFor(0.5f);
        host.Engine.Axes.Set("PalletHand", 0f);
        // The rows bracket the limits: sideways 0.38 is taken and 0.45 is not, while lengthwise
        // 0.3 and 1.0 are taken and 0.05 and 1.3 are not. In the rows that expect false, this
        // passes as long as this pallet is not the carried one.
        Assert.Equal(taken, y.Cradle.Carried == pallet);
        // Checks that the pallet really rose with the forks and was not merely recorded as
        // carried.
        Assert.Equal(taken, pallet.Transform.Position.Y > 0.3f);
    }

    // The forks' reach is a window of their own space; the pockets keep a real pallet well inside it, and the
    // window's edges stand as they were set.
    [Theory]
    [InlineData(0.6f, 0.4f, true)]
    [InlineData(0.6f, 0.45f, false)]
    [InlineData(0.13f, 0f, true)]
    [InlineData(0.1f, 0f, false)]
    [InlineData(1.04f, 0f, true)]
    [InlineData(1.07f, 0f, false)]
    public void The_forks_reach_window_has_the_set_edges(float along, float across, bool onForks)
    {
        using HeadlessHost host = LevelHost.Start(3);
        var y = new Yard();
        GameObject pallet = y.Cradle.pallets[0]!;
        Transform f = y.Forks;
        pallet.Transform.Position = f.TransformPoint(new Vector3(across, y.Cradle.forkTop - 0.09f, along));
        pallet.Transform.Rotation = f.Rotation;
        Assert.Equal(onForks, y.Cradle.OnForks(pallet));
    }

    /// <summary>Stands the jack with its forks low (or raised) <paramref name="back"/> metres short of pallet 0 and drives it ahead for a while.</summary>
    private static (Vector3 inForks, float palletMoved, float jackY) DriveAt(HeadlessHost host, Yard y, float yaw, float back, float across, float forks, bool funnel = true)
    {
        y.Jack.GetComponent<PocketFunnel>()!.Enabled = funnel;
        // From the south the far pallet's side is free.
        GameObject pallet = y.Cradle.pallets[yaw == 0f ? 1 : 0]!;
        Vector3 start = pallet.Transform.Position;
        y.Forks.LocalPosition = new Vector3(0f, forks, 0f);
        Quaternion q = Rotations.FromEuler(new Vector3(0f, yaw, 0f));
        Vector3 ahead = Vector3.Transform(Vector3.UnitZ, q), side = Vector3.Transform(Vector3.UnitX, q);
        Vector3 at = start - ahead * back + side * across;
        y.Jack.Transform.Position = new Vector3(at.X, y.Jack.Transform.Position.Y, at.Z);
        y.Jack.Transform.Rotation = q;
        // Let it settle on its springs where it was put, then drive straight on.
        host.RunFor(2f);
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        host.RunFor(5f);
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);
        host.RunFor(0.5f);
        return (y.Forks.InverseTransformPoint(pallet.Transform.Position), Vector3.Distance(start, pallet.Transform.Position), y.Jack.Transform.Position.Y);
    }

    // Driven at a pallet's side, at its end off the pockets, or at its end with the forks up at the deck, the jack
    // stops against it; lined up with the pockets the forks slide in to the carriage; nearly lined up, the pocket
    // mouths guide them in.
    [Theory]
    [InlineData("end, 0.3 m off: guided in", 90f, 3.5f, 0.3f, -0.2f, true, true)]
    [InlineData("end, 0.3 m off the other way: guided in", 90f, 3.5f, -0.3f, -0.2f, true, true)]
    [InlineData("end, turned 6 degrees: guided in", 96f, 3.5f, 0.2f, -0.2f, true, true)]
    [InlineData("far end, turned and off: guided in", -95f, 3.5f, 0.25f, -0.2f, true, true)]
    [InlineData("side, forks low", 0f, 3.5f, 0f, -0.2f, false, true)]
    [InlineData("side, forks raised", 0f, 3.5f, 0f, 0.1f, false, true)]
    [InlineData("end, fork on a stringer (no guide)", 90f, 3.5f, 0.2f, -0.2f, false, false)]
    [InlineData("end, 0.3 m off (no guide)", 90f, 3.5f, 0.3f, -0.2f, false, false)]
    [InlineData("end, forks at the deck", 90f, 3.5f, 0f, 0f, false, true)]
    [InlineData("end, into the pockets", 90f, 3.5f, 0f, -0.2f, true, true)]
    [InlineData("end, into the pockets a little off", 90f, 3.5f, 0.12f, -0.2f, true, true)]
    [InlineData("far end, into the pockets", -90f, 3.5f, 0f, -0.2f, true, true)]
    public void A_pallet_stops_the_forks_except_in_its_pockets(string approach, float yaw, float back, float across, float forks, bool slidIn, bool guide)
    {
        using HeadlessHost host = LevelHost.Start(3);
        var y = new Yard();
        (Vector3 inForks, float moved, float jackY) = DriveAt(host, y, yaw, back, across, forks, guide);
        Assert.True(moved < 1e-3f, approach + ": the pallet stands where it stood");
        Assert.InRange(jackY, -0.1f, 0.3f);
        // Half the pallet's depth in the driving direction: the forks' tips stop at its face.
        float face = MathF.Abs(yaw) == 90f ? Level3GoodsYard.PalletLength / 2f : Level3GoodsYard.PalletWidth / 2f;
        if (slidIn)
            Assert.InRange(inForks.Z, 0.55f, 0.75f);
        else
            Assert.True(inForks.Z > y.Cradle.forkLength + face - 0.1f, $"{approach}: the forks went {y.Cradle.forkLength + face - inForks.Z:0.00} m into the pallet");
    }

    [Fact]
    public void Forks_slid_into_the_pockets_lift_the_pallet_and_set_it_down_solid_again()
    {
        using HeadlessHost host = LevelHost.Start(3);
        var y = new Yard();
        GameObject pallet = y.Cradle.pallets[0]!;
        DriveAt(host, y, 90f, 3.5f, 0.04f, -0.2f);
        host.Engine.Axes.Set("PalletHand", 1f);
        host.RunFor(0.6f);
        host.Engine.Axes.Set("PalletHand", 0f);
        Assert.Same(pallet, y.Cradle.Carried);
        Assert.False(pallet.Transform.Find(Level3GoodsYard.SolidName)!.GameObject.ActiveSelf);
        // Carried off and put down elsewhere it stands solid again.
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, -1f);
        host.RunFor(1.5f);
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);
        host.RunFor(1f);
        host.Engine.Axes.Set("PalletHand", -1f);
        Assert.True(host.RunUntil(() => y.Cradle.Carried == null, 3f));
        host.Engine.Axes.Set("PalletHand", 0f);
        Assert.True(pallet.Transform.Find(Level3GoodsYard.SolidName)!.GameObject.ActiveSelf);
        Assert.True(pallet.Transform.Position.X < Level3GoodsYard.PalletX - 1f);
    }

    [Fact]
    public void Forks_raised_above_the_deck_pass_a_pallet_by()
    {
        using HeadlessHost host = LevelHost.Start(3);
        var y = new Yard();
        // The forks are put above the deck and given a frame there before the jack moves in, so
        // they never rise through the deck from below.
        y.Forks.LocalPosition = new Vector3(0f, 1.2f, 0f);
        host.Frame();
        y.JackUnder(y.Cradle.pallets[0]!);
        host.Engine.Axes.Set("PalletHand", 1f);
        host.RunFor(0.3f);
        Assert.Null(y.Cradle.Carried);
    }

    [Fact]
    public void A_pallet_lowered_away_from_the_trailer_is_set_down_on_the_ground()
    {
        using HeadlessHost host = LevelHost.Start(3);
        var y = new Yard();
        GameObject pallet = y.Cradle.pallets[0]!;
        y.JackUnder(pallet);
        host.Engine.Axes.Set("PalletHand", 1f);
        host.RunFor(1f);
        Assert.Same(pallet, y.Cradle.Carried);
        // Backs the jack 3 m away from the pallet's starting place while it is carrying.
        y.Jack.Transform.Position += new Vector3(-3f, 0f, 0f);
        host.Engine.Axes.Set("PalletHand", -1f);
        // Lowering lasts 2.5 s after a lift of only 1 s, so the forks surely get down to the
        // ground.
        host.RunFor(2.5f);
        host.Engine.Axes.Set("PalletHand", 0f);
        Assert.Null(y.Cradle.Carried);
        Assert.Equal(0f, pallet.Transform.Position.Y, 3);
        Assert.Equal(0, y.Straps.Loaded);
        // The pallet must lie about 3 m back from where it stood, which shows that it travelled
        // with the jack before being set down.
        Assert.InRange(pallet.Transform.Position.X, Level3GoodsYard.PalletX - 3.5f, Level3GoodsYard.PalletX - 2.5f);
    }

    /// <summary>Lifts pallet i, takes it over the trailer's side on its lane and lowers it in.</summary>
    private static void Load(HeadlessHost host, Yard y, int i)
    {
        GameObject pallet = y.Cradle.pallets[i]!;
        // A previous load may have left the forks high, and raised forks pass a pallet by. They
        // are therefore reset below the deck, with a frame to settle, before the jack moves in.
        y.Forks.LocalPosition = new Vector3(0f, -0.2f, 0f);
        host.Frame();
        y.JackUnder(pallet);
        host.Engine.Axes.Set("PalletHand", 1f);
        // RunUntil gives true once the condition holds and false if the time runs out, so a stuck
        // lift fails here instead of hanging the test.
        Assert.True(host.RunUntil(() => y.Forks.LocalPosition.Y >= Level3GoodsYard.LiftHeight, 5f));
        host.Engine.Axes.Set("PalletHand", 0f);
        Assert.Same(pallet, y.Cradle.Carried);
        Vector3 j = y.Jack.Transform.Position;
        // Jumps to the trailer's side in the lane of this pallet. The forks are already at
        // LiftHeight, and the carried pallet follows the jack.
        y.Jack.Transform.Position = new Vector3(Level3GoodsYard.UnloadX, j.Y, Level3GoodsYard.Lanes[i]);
        host.Engine.Axes.Set("PalletHand", -1f);
        // The pallet is let go when it is strapped in, so an empty cradle is the signal to stop
        // lowering.
        Assert.True(host.RunUntil(() => y.Cradle.Carried == null, 5f));
        host.Engine.Axes.Set("PalletHand", 0f);
    }

    [Fact]
    public void Both_pallets_on_the_bed_hand_the_yard_to_the_tractor_and_the_tipped_goods_open_the_bay()
    {
        using HeadlessHost host = LevelHost.Start(3);
        var y = new Yard();
        GameObject tip = GameObject.Find("YardFlow")!.GetComponent<MachineSwap>()!.tipPath!;
        Load(host, y, 0);
        Assert.Equal(1, y.Straps.Loaded);
        Assert.True(y.Straps.Holds(y.Cradle.pallets[0]!));
        Assert.False(y.Swap.Done);
        // The second one is lowered with the DOWN button, held on through the hand-over.
        GameObject second = y.Cradle.pallets[1]!;
        y.Forks.LocalPosition = new Vector3(0f, -0.2f, 0f);
        host.Frame();
        y.JackUnder(second);
        host.Engine.Axes.Set("PalletHand", 1f);
        Assert.True(host.RunUntil(() => y.Forks.LocalPosition.Y >= Level3GoodsYard.LiftHeight, 5f));
        host.Engine.Axes.Set("PalletHand", 0f);
        Vector3 j = y.Jack.Transform.Position;
        y.Jack.Transform.Position = new Vector3(Level3GoodsYard.UnloadX, j.Y, Level3GoodsYard.Lanes[1]);
        Assert.True(GameObject.Find("LiftDown")!.GetComponent<Button>()!.Press());
        Assert.True(host.RunUntil(() => y.Cradle.Carried == null, 5f));
        Assert.Equal(2, y.Straps.Loaded);
        float strappedAt = y.Forks.LocalPosition.Y;
        host.RunFor(0.5f);
        Assert.Equal(strappedAt, y.Forks.LocalPosition.Y, 3);
        // Each pallet took its own place on the bed.
        Assert.NotEqual(y.Cradle.pallets[0]!.Transform.Parent, y.Cradle.pallets[1]!.Transform.Parent);
        host.Frame();
        Assert.True(y.Swap.Done);
        Assert.False(y.Jack.GetComponent<VehicleController>()!.PlayerControl);
        Assert.True(y.Tractor.GetComponent<VehicleController>()!.PlayerControl);
        Assert.Same(y.Tractor.Transform, y.Gm.l3cam!.GetComponent<YardCamera>()!.target);
        Assert.True(tip.ActiveSelf);
        Assert.Null(GameObject.Find("LiftUp"));

        // Away from the spot there is no tip button; with the tail over the spot there is.
        host.Frame();
        Assert.Null(GameObject.Find("TipButton"));
        Vector3 tail = y.Spot.tail!.Position - y.Tractor.Transform.Position;
        y.Tractor.Transform.Position = Level3GoodsYard.TipSpotAt - new Vector3(tail.X, 0f, tail.Z) + new Vector3(0f, y.Tractor.Transform.Position.Y, 0f);
        host.Frame();
        Button tipButton = GameObject.Find("TipButton")!.GetComponent<Button>()!;
        Destination bay = Objects.FindFirst<Destination>(true)!;
        Assert.True(tipButton.Click());
        host.RunFor(1f);
        Assert.Equal(0, y.Straps.Tipped);
        Assert.True(host.RunUntil(() => y.Straps.Tipped == 2, 3f));
        host.RunFor(1.5f);
        Assert.True(bay.GameObject.ActiveSelf);
        foreach (GameObject? p in y.Cradle.pallets)
        {
            Assert.Equal(0f, p!.Transform.Position.Y, 2);
            Assert.True(Vector3.Distance(p.Transform.Position, Level3GoodsYard.TipSpotAt) < 6f);
            // Delivered goods no longer carry the "still to load" arrow, though they left the trailer's zone.
            Assert.False(p.Transform.GetChild(0).GameObject.ActiveSelf);
        }

        // Lower again, then the load collider reaches the bay: 3 s later the level is done.
        Assert.True(GameObject.Find("TipButton")!.GetComponent<Button>()!.Click());
        Assert.True(host.RunUntil(() => y.Loader.angle >= -0.5f, 5f));
        GameTestKit.Trigger(bay, LevelHost.Tagged(y.Tractor, "Loader"));
        Assert.False(y.Tractor.GetComponent<VehicleController>()!.PlayerControl);
        host.RunFor(2.9f);
        Assert.False(y.Gm.isCompleted);
        host.RunFor(0.2f);
        Assert.True(y.Gm.isCompleted);
    }

    // The hints name the keys that really drive the forks and the tip button (the tip is not on T).
    [Theory]
    [InlineData("load", GameKeys.PalletForks, true)]
    [InlineData("load", GameKeys.PalletForks, false)]
    [InlineData("tip", GameKeys.Tip, null)]
    [InlineData("to-bay", GameKeys.Tip, null)]
    public void The_phase_hints_name_the_key_table_s_keys(string phase, string control, bool? positive)
    {
        using HeadlessHost host = LevelHost.Start(3);
        LevelPhases phases = Objects.FindFirst<LevelPhases>(true)!;
        string hint = KeyText.Fill(phases.Phases.Single(p => p.Name == phase).Hint!);
        string key = positive == null ? GameKeys.KeyOf(control) : host.Engine.Keyboard.AxisLabel(control, positive.Value);
        Assert.False(string.IsNullOrEmpty(key));
        Assert.Contains("(" + key + ")", hint);
    }

    [Fact]
    public void Tipping_before_the_pallets_are_on_board_is_not_offered()
    {
        using HeadlessHost host = LevelHost.Start(3);
        var y = new Yard();
        Vector3 tail = y.Spot.tail!.Position - y.Tractor.Transform.Position;
        y.Tractor.Transform.Position = Level3GoodsYard.TipSpotAt - new Vector3(tail.X, 0f, tail.Z) + new Vector3(0f, y.Tractor.Transform.Position.Y, 0f);
        host.Frames(2);
        // Shows that the tractor stands in the right place, so the missing button can only be due
        // to the empty trailer.
        Assert.True(y.Spot.TailOver());
        Assert.Null(GameObject.Find("TipButton"));
    }
}
