using System.Numerics;
using Groundwork.Content.Kit;
using Groundwork.Content.Levels;
using Groundwork.Content.Levels.Bonus;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>
/// A count counts what is done: a load counts once it lies on its spot and is let go, not while it is carried
/// through the counting zone or hangs over its spot on the hook or the magnet; lifted off again, it no longer
/// counts and the hint says why. One table over the kinds of lifting level: the hook cranes (11, 12, 14), the
/// magnet crane (13) and the truck crane's pads (10, where a load set down is never taken again).
/// </summary>
public class CountRuleTests
{
    public enum Case { CarriedThrough, HangingOverSpot, SetDownAndReleased, LiftedOffAgain }

    public static TheoryData<int, Case, int> Cases()
    {
        var data = new TheoryData<int, Case, int>();
        foreach (int level in new[] { 11, 12, 13, 14 })
        {
            data.Add(level, Case.CarriedThrough, 0);
            data.Add(level, Case.HangingOverSpot, 0);
            data.Add(level, Case.SetDownAndReleased, 1);
            // Level 11 has one crate: set down, the level is won.
            if (level != 11)
                data.Add(level, Case.LiftedOffAgain, 0);
        }
        data.Add(10, Case.HangingOverSpot, 0);
        data.Add(10, Case.SetDownAndReleased, 1);
        data.Add(10, Case.LiftedOffAgain, 1);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_load_counts_once_it_lies_on_its_spot_and_is_let_go(int level, Case upTo, int expected)
    {
        using HeadlessHost host = GameTestKit.PlayScene(level);
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        host.RunFor(1f);
        if (level == 10)
            PadCase(host, upTo, expected);
        else if (level == 13)
            MagnetCase(host, upTo, expected);
        else
            HookCase(host, upTo, expected);
    }

    private static GameObject Group(int level) => GameManager.instance!.levelManager!.Levels[level - 1]!;

    private static string Hint(int level) => Group(level).GetComponent<LevelPhases>()!.ShownHint;

    private static void AssertCount(DeliveryTally tally, int expected, string when)
    {
        Assert.True(tally.Count == expected, $"{when}: count {tally.Count}, expected {expected}");
        Assert.Contains(" " + expected + " / " + tally.needed, tally.countText!.Text);
    }

    private static void HookCase(HeadlessHost host, Case upTo, int expected)
    {
        int level = Preferences.Instance.Level;
        DeliveryTally tally = Objects.FindFirst<DeliveryTally>()!;
        AttachOnCollision_QR2 grab = tally.grab!;
        LoadingObjects zone = tally.zones[0]!;
        BoxCollider zoneBox = zone.GetComponent<BoxCollider>()!;
        Vector3 centre = zone.Transform.TransformPoint(zoneBox.Center);
        float surface = centre.Y - zoneBox.Size.Y / 2f;
        var loads = new List<BoxCollider>();
        Group(level).GetComponentsInChildren(loads);
        BoxCollider load = loads.First(b => b.GameObject.Name == zone.objectName);
        float bottom = load.Center.Y - load.Size.Y / 2f;

        // Held loads ride on the hook: put the one on the hook where the case has the hook carry it.
        void HoldAt(float x, float z, float overSurface)
        {
            for (int i = 0; i < 12; i++)
            {
                load.Transform.Position = new Vector3(x, surface + overSurface - bottom, z);
                host.Frame();
            }
        }

        GameTestKit.Trigger(grab, load);
        host.RunFor(0.4f);
        Assert.Same(load.GameObject, grab.picked);
        // Across the spot at a metre over it, as a load swings past during a slew: the thin zone is not touched.
        for (float dx = -2f; dx <= 2f; dx += 1f)
            HoldAt(centre.X + dx, centre.Z, 1f);
        Assert.Equal(0, zone.no);
        AssertCount(tally, 0, "carried through");
        if (upTo == Case.CarriedThrough)
            return;

        // Lowered onto the spot but still on the hook: it touches the zone and is still not set down.
        HoldAt(centre.X, centre.Z, 0.05f);
        Assert.Equal(1, zone.no);
        AssertCount(tally, 0, "hanging over its spot");
        if (upTo == Case.HangingOverSpot)
            return;

        string release = grab.btnDrop!.GetComponent<Button>()!.KeyHint!;
        Assert.True(grab.btnDrop.ActiveSelf, "RELEASE shows while a load is on the hook");
        string shown = Hint(level);
        Assert.True(shown.Contains("RELEASE, " + release + ")") || shown.Contains("RELEASE (" + release + ")"), $"RELEASE and its key are not named in \"{shown}\"");
        grab.GetComponent<HookRelease>()!.Release();
        Assert.Null(grab.picked);
        Assert.False(grab.btnDrop.ActiveSelf);
        host.RunFor(2.5f);
        AssertCount(tally, 1, "set down and let go");
        Assert.Null(tally.DropNote);
        if (upTo == Case.SetDownAndReleased)
        {
            Assert.Equal(expected, tally.Count);
            return;
        }

        GameTestKit.Trigger(grab, load);
        host.RunFor(0.4f);
        Assert.Same(load.GameObject, grab.picked);
        HoldAt(centre.X, centre.Z, 2f);
        AssertCount(tally, expected, "lifted off again");
        Assert.NotNull(tally.DropNote);
        Assert.StartsWith(tally.DropNote!, Hint(level));
    }

    private static void MagnetCase(HeadlessHost host, Case upTo, int expected)
    {
        DeliveryTally tally = Objects.FindFirst<DeliveryTally>()!;
        MagnetSwitch magnet = tally.magnet!;
        LoadingObjects zone = tally.zones[0]!;
        BoxCollider zoneBox = zone.GetComponent<BoxCollider>()!;
        Vector3 centre = zone.Transform.TransformPoint(zoneBox.Center);
        float surface = centre.Y - zoneBox.Size.Y / 2f;
        Magnet plate = magnet.magnets[0]!;
        // The magnet's face, where the case has it: the plate hangs a hand's width under it while it is live.
        var face = new GameObject("MagnetFace", Group(13).Transform);
        plate.magnet = face;
        void FaceAt(float overSurface)
        {
            face.Transform.Position = new Vector3(centre.X, surface + overSurface, centre.Z);
            host.RunFor(1.5f);
        }

        plate.Transform.Position = new Vector3(centre.X, surface + 1f, centre.Z);
        // Down within the magnet's reach of the plate, switched on, and up again with the plate on it.
        FaceAt(0.9f);
        magnet.SetOn(true);
        FaceAt(0.9f);
        FaceAt(1.15f);
        Assert.True(magnet.Holding);
        Assert.Equal(0, zone.no);
        AssertCount(tally, 0, "carried over the hull");
        if (upTo == Case.CarriedThrough)
            return;

        FaceAt(0.2f);
        Assert.True(magnet.Holding);
        Assert.Equal(1, zone.no);
        AssertCount(tally, 0, "on the magnet over its spot");
        if (upTo == Case.HangingOverSpot)
            return;

        magnet.SetOn(false);
        host.RunFor(2f);
        AssertCount(tally, 1, "let go on its spot");
        if (upTo == Case.SetDownAndReleased)
            return;

        magnet.SetOn(true);
        FaceAt(0.5f);
        FaceAt(1.15f);
        AssertCount(tally, expected, "lifted off again");
        Assert.NotNull(tally.DropNote);
        Assert.StartsWith(tally.DropNote!, Hint(13));
    }

    private static void PadCase(HeadlessHost host, Case upTo, int expected)
    {
        Level10LiftSite job = Objects.FindFirst<Level10LiftSite>()!;
        AttachOnCollision_QR2 attach = job.attach!;
        Transform group = Group(10).Transform;
        BoxCollider block = group.Find("ConcreteBlock1")!.GameObject.GetComponent<BoxCollider>()!;
        GameTestKit.Trigger(attach, block);
        host.RunFor(0.5f);
        Assert.Same(block.GameObject, attach.picked);
        Assert.Equal(0, job.Placed);
        if (upTo == Case.HangingOverSpot)
            return;

        // The hook comes down into a pad: the block is let go there, and counts once it lies still on it.
        BoxCollider pad = group.Find("PadGuides/LoadPad1")!.GameObject.GetComponent<BoxCollider>()!;
        group.Find("PadGuides")!.GameObject.SetActive(true);
        GameTestKit.Trigger(attach, pad);
        Assert.Null(attach.picked);
        host.Frame();
        Assert.Equal(0, job.Placed);
        Assert.True(host.RunUntil(() => job.Placed == 1, 6f));
        RigidBody body = block.GameObject.GetComponent<RigidBody>()!;
        Assert.True(body.Velocity.Length() <= job.restSpeed, $"counted at {body.Velocity.Length():0.00} m/s");
        if (upTo == Case.SetDownAndReleased)
            return;

        host.RunFor(0.5f);
        GameTestKit.Trigger(attach, block);
        host.RunFor(0.5f);
        Assert.Null(attach.picked);
        Assert.Equal(expected, job.Placed);
    }
}
