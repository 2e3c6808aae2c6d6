using System.Numerics;
using Groundwork.Content.Kit;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Timer = Groundwork.Game.Core.Timer;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>What the crane levels share: the panel of controls, reel buttons, drop and counting zones, the clock.</summary>
public static class BonusKit
{
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>The level's crane controls, off until the hand-over switches them on.</summary>
    public static GameObject ControlPanel(LevelContext c) => UiKit.Group(c.Hud.Transform, "CraneControls", active: false);

    /// <summary>A hold button of one axis in the bottom corners; <paramref name="slot"/> counts from the corner outwards, <paramref name="row"/> upwards.</summary>
    public static AxisHoldButton Hold(GameObject panel, string name, string caption, string axis, float value, bool right, int slot, int row)
    {
        Vector2 at = new((right ? -1f : 1f) * (110f + slot * 150f), -110f - row * 150f);
        return GameplayScene.HoldButton(panel.Transform, name, caption, axis, value, at, right ? BottomRight : BottomLeft);
    }

    /// <summary>
    /// A hold button that sets one latch of a rope reel while it is held. Its key is the hoist's of the key table
    /// (<paramref name="raises"/>: the key that lifts the hook), followed when the player rebinds it.
    /// </summary>
    public static Button ReelButton(GameObject panel, string name, string caption, RopeController reel, bool up, bool raises, bool right, int slot, int row)
    {
        Vector2 at = new((right ? -1f : 1f) * (110f + slot * 150f), -110f - row * 150f);
        Button b = UiKit.Button(panel.Transform, name, caption, at, new Vector2(130, 130), null, new Color(1f, 1f, 1f, 0.35f), right ? BottomRight : BottomLeft,
            Engine.Current.Keyboard.AxisLabel(GameKeys.Hoist, raises));
        TableKeyHint follow = b.GameObject.AddComponent<TableKeyHint>();
        follow.axis = GameKeys.Hoist;
        follow.positive = raises;
        if (up)
        {
            b.OnPress.AddListener(() => reel.UpRope(true));
            b.OnRelease.AddListener(() => reel.UpRope(false));
        }
        else
        {
            b.OnPress.AddListener(() => reel.DownRope(true));
            b.OnRelease.AddListener(() => reel.DownRope(false));
        }
        return b;
    }

    /// <summary>
    /// A zone that puts a held load down: a tagged trigger box with a green plate, switched off once used. It
    /// must share the loads' parent, since a dropped load slides to the zone's local x and z.
    /// </summary>
    public static GameObject DropZone(string name, Transform parent, Vector3 localPosition, Vector3 size, string tag)
    {
        ZoneParts z = Furniture.TriggerZone(name, localPosition, 0f, size, parent);
        z.Root.Tag = tag;
        return z.Root;
    }

    /// <summary>
    /// A trigger that counts the loads called <paramref name="loadName"/> inside it. Make it thin, at the surface
    /// the loads go onto: a load hanging over it is not in it, a load lying on it is.
    /// </summary>
    public static LoadingObjects CountZone(string name, Transform parent, Vector3 localPosition, Vector3 size, string loadName)
    {
        GameObject go = Build.Node(name, parent, localPosition);
        Build.BoxCollider(go, Vector3.Zero, size, isTrigger: true);
        LoadingObjects count = go.AddComponent<LoadingObjects>();
        count.objectName = loadName;
        go.AddComponent<ZoneContents>().objectName = loadName;
        return count;
    }

    /// <summary>The goal with a hint line of its own at the bottom centre (for a level that runs its phases itself).</summary>
    public static DeliveryTally Goal(LevelContext c, string caption, int needed, IEnumerable<LoadingObjects> zones, string whenEmpty, string whenHolding, string whenDone)
    {
        GameObject panel = UiKit.Panel(c.Hud.Transform, "TallyPanel", new Vector2(230, 56));
        RectTransform rt = panel.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Position = new Vector2(150, 245);
        var goal = new GameObject("Goal", c.Root);
        DeliveryTally tally = goal.AddComponent<DeliveryTally>();
        tally.zones.AddRange(zones);
        tally.needed = needed;
        tally.caption = caption;
        tally.countText = UiKit.Text(panel.Transform, "TallyText", caption + " 0 / " + needed, Vector2.Zero, new Vector2(220, 50), 28f);
        tally.grab = c.Group.GetComponentInChildren<AttachOnCollision_QR2>(true);

        LiftHints hints = goal.AddComponent<LiftHints>();
        hints.tally = tally;
        hints.whenEmpty = whenEmpty;
        hints.whenHolding = whenHolding;
        hints.whenDone = whenDone;
        // Top centre in the hint slot: the bottom edge belongs to RESET, CAMERA, the speedometer and the machine's controls.
        hints.hint = UiKit.OverViewText(c.Hud.Transform, "HintText", whenEmpty, Kit.LevelPhases.HintSlot, new Vector2(700, 60), 26f, new Vector2(0.5f, 0f));
        hints.hint.MinFontSize = 20f;
        ClearOfWork.For(c).Keep(hints.hint.GetComponent<RectTransform>()!, ClearOfWork.HintPlaces);
        ClearOfWork.For(c).Keep(rt, ClearOfWork.TallyPlaces);
        return tally;
    }

    /// <summary>
    /// The goal and its phases: the count label top left under the clock, and for each load a phase to take it
    /// (the marker on the load) and one to set it down (the marker on its spot), then a last one, without a hint,
    /// while the last load settles; <paramref name="doneHint"/> shows once the level is won. Should the count fall, the hint line
    /// says why. Hints name their keys by <see cref="KeyText"/> mark. The distance reads from the hook
    /// (<paramref name="grab"/>'s point, or <paramref name="hook"/>) to a load, and from the load on it (else the
    /// load of the step) to its spot.
    /// </summary>
    public static DeliveryTally Goal(LevelContext c, string caption, string loadWord, int needed, IEnumerable<LoadingObjects> zones,
        Func<int, Transform?> load, Func<int, Transform?> spot, string takeHint, string setHint, string doneHint,
        AttachOnCollision_QR2? grab = null, Transform? hook = null, string? liftKey = null)
    {
        DeliveryTally tally = Tally(c, caption, needed, zones);
        tally.loadWord = loadWord;
        tally.grab = grab;
        LevelPhases phases = LevelPhases.For(c);
        Transform? hookPoint = grab?.Transform ?? hook;
        BoxCollider? catchBox = grab?.GetComponent<BoxCollider>();
        string lift = liftKey ?? KeyText.Axis(GameKeys.Hoist, true);
        string sunkHint = $"The {loadWord} on the hook is down in the ground: lift it ({lift}) and lower it over a green spot";
        HookLoadGuard? guard = grab?.GetComponent<HookLoadGuard>();
        string restHint = $"The {loadWord} is down: RELEASE ({KeyText.Button(GameKeys.Unload)}) lets it go here, or lift it ({lift}) over a green spot";
        for (int i = 0; i < needed; i++)
        {
            int k = i;
            phases.Add("take-" + (k + 1), takeHint, () => load(k), () => tally.Holding || tally.Count > k);
            if (catchBox != null)
                phases.FromBox(() => catchBox);
            else
                phases.From(() => hookPoint);
            phases
                .Add("set-" + (k + 1), setHint, () => spot(k), () => tally.Count > k && !tally.Holding)
                .FromBox(() => (grab?.picked?.Transform ?? load(k))?.GameObject.GetComponent<BoxCollider>());
            if (grab != null)
                phases.Unless(() => Sunk(grab), sunkHint);
            if (guard != null)
                // (Taken off its spot again, the hint first says why the count fell.)
                phases.Unless(() => guard.Resting && tally.DropNote == null, restHint);
            // Let go short of its spot: the hook is empty again, and the step is to take the load once more.
            if (grab != null)
                phases.Unless(() => !tally.Holding && tally.Count <= k, takeHint);
        }
        // The success line waits for the level itself: a load may yet slide off in the second the tally waits.
        phases.Add("done", null, (Transform?)null, () => false);
        phases.WonHint = doneHint;
        phases.note = () => tally.DropNote;
        // The count label stands at the left of the hint line and the crane's buttons below both edges.
        Level10TruckCrane.NarrowHint(c);
        return tally;
    }

    /// <summary>
    /// The load on the hook hangs lower than the ground it was lowered beside: a load on the hook passes through
    /// what it meets (it rides as part of the hook), and a person sees it sink out of sight.
    /// </summary>
    public static bool Sunk(AttachOnCollision_QR2 grab, float ground = 0f)
    {
        GameObject? load = grab.picked;
        BoxCollider? box = load?.GetComponent<BoxCollider>();
        if (load == null || box == null)
            return false;
        Vector3 centre = load.Transform.TransformPoint(box.Center);
        return centre.Y < ground;
    }

    /// <summary>
    /// Keeps a load on the hook of <paramref name="rope"/> out of what it is lowered onto (<see cref="HookLoadGuard"/>):
    /// call before <see cref="Goal(LevelContext, string, string, int, IEnumerable{LoadingObjects}, Func{int, Transform?}, Func{int, Transform?}, string, string, string, AttachOnCollision_QR2?, Transform?, string?)"/>,
    /// whose setting steps then say so while the load sits on something.
    /// </summary>
    public static HookLoadGuard GuardLoad(AttachOnCollision_QR2 grab, Rope rope, Transform machine)
    {
        HookLoadGuard guard = grab.GameObject.AddComponent<HookLoadGuard>();
        guard.grab = grab;
        guard.rope = rope;
        guard.machine = machine;
        return guard;
    }

    /// <summary>A hook that latches a load it has just let go only once it has been lifted clear of it (<see cref="LatchRearm"/>).</summary>
    public static LatchRearm RearmLatch(AttachOnCollision_QR2 grab)
    {
        LatchRearm rearm = grab.GameObject.AddComponent<LatchRearm>();
        rearm.grab = grab;
        return rearm;
    }

    /// <summary>
    /// The RELEASE button of a hook crane, shown while a load is on the hook: the load is let go where it hangs
    /// (on the spot it is also let go by itself as it comes down onto it).
    /// </summary>
    public static Button ReleaseButton(GameObject panel, AttachOnCollision_QR2 grab, Vector2 at, Vector2 anchor)
    {
        HookRelease release = grab.GameObject.AddComponent<HookRelease>();
        release.grab = grab;
        Button b = UiKit.Button(panel.Transform, "ReleaseLoad", "RELEASE", at, new Vector2(200, 80), release.Release, UiKit.DangerButtonColor, anchor,
            GameKeys.KeyOf(GameKeys.Unload));
        b.GameObject.AddComponent<TableKeyHint>().tableButton = GameKeys.Unload;
        b.GameObject.SetActive(false);
        grab.btnDrop = b.GameObject;
        return b;
    }

    /// <summary>
    /// Widens the catch of a hook: a box sensor beside its own, <paramref name="radius"/> out from the hook each
    /// way, latches a load it touches. A hook lowered a hand's width beside a load's ring, swinging a little on its
    /// rope, still takes it; the goal distance of the step reads from the box, 0 as it latches.
    /// </summary>
    public static void WidenCatch(AttachOnCollision_QR2 grab, float radius) =>
        Build.BoxCollider(grab.GameObject, Vector3.Zero, new Vector3(2f * radius), isTrigger: true);

    /// <summary>
    /// The ring on the ground under the empty hook (<see cref="CatchRing"/>): where it lies on a load, lowering the
    /// hook latches it; seen from behind and above, a hook gives no sense of where it hangs over the ground.
    /// </summary>
    public static void CatchRingUnder(Transform root, AttachOnCollision_QR2 grab, float diameter)
    {
        GameObject ring = Build.Node("CatchRing", root, Vector3.Zero);
        Build.Visual("Ring", ring.Transform, Primitives.Cylinder, Palette.HiVisYellow.WithAlpha(0.55f), Vector3.Zero, new Vector3(diameter, 0.02f, diameter));
        CatchRing follow = root.GameObject.AddComponent<CatchRing>();
        follow.hook = grab.Transform;
        follow.attach = grab;
        follow.ring = ring;
    }

    /// <summary>
    /// A zone where a hook lets its load go: the green plate on the surface shows the spot, and the trigger the
    /// hook comes down into reaches only so high that the load hanging under it is then a hand's width over the
    /// surface. A hook carried across at height does not put its load down. <paramref name="hang"/> is how far
    /// the bottom of the load hangs under the hook's sensor, <paramref name="sensor"/> the sensor's radius.
    /// </summary>
    public static GameObject SetDownZone(string name, Transform parent, Vector3 surface, Vector2 footprint, float hang, float sensor, string tag)
    {
        const float clearance = 0.25f;
        ZoneParts z = Furniture.TriggerZone(name, surface, 0f, new Vector3(footprint.X, 0.3f, footprint.Y), parent);
        z.Root.Tag = tag;
        float top = hang + sensor + clearance;
        z.Trigger.Center = new Vector3(0f, top / 2f, 0f);
        z.Trigger.Size = new Vector3(footprint.X, top, footprint.Y);
        return z.Root;
    }

    /// <summary>
    /// What the player of a lifting level must see: <paramref name="tool"/> (the hook block, the magnet) and the
    /// load being worked, the next of the <see cref="Goal(LevelContext, string, string, int, IEnumerable{LoadingObjects}, Func{int, Transform?}, Func{int, Transform?}, string, string, string, AttachOnCollision_QR2?, Transform?)"/>'s loads.
    /// </summary>
    public static void Sight(LevelContext c, Func<Transform?> tool, Func<int, Transform?> load)
    {
        DeliveryTally? tally = null;
        LevelSight.For(c, tool, () =>
        {
            tally ??= c.Group.GetComponentInChildren<DeliveryTally>(true);
            return tally != null && tally.Count < tally.needed ? load(tally.Count) : null;
        });
    }

    /// <summary>The count of loads set down, top left under the countdown and clear of the phase hint.</summary>
    private static DeliveryTally Tally(LevelContext c, string caption, int needed, IEnumerable<LoadingObjects> zones)
    {
        GameObject panel = UiKit.Panel(c.Hud.Transform, "TallyPanel", new Vector2(300, 56));
        RectTransform rt = panel.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Position = new Vector2(180, 305);
        var goal = new GameObject("Goal", c.Root);
        DeliveryTally tally = goal.AddComponent<DeliveryTally>();
        tally.zones.AddRange(zones);
        tally.needed = needed;
        tally.caption = caption;
        tally.countText = UiKit.Text(panel.Transform, "TallyText", caption + " 0 / " + needed, Vector2.Zero, new Vector2(290, 50), 28f);
        ClearOfWork.For(c).Keep(rt, ClearOfWork.TallyPlaces);
        return tally;
    }

    /// <summary>The level clock, top left under the pause strip: the level is lost when it runs out.</summary>
    public static Timer Clock(LevelContext c, int seconds)
    {
        var clock = new GameObject("LevelClock", c.Root);
        Timer timer = clock.AddComponent<Timer>();
        timer.seconds = seconds;
        timer.Level = c.Group;
        LevelClock.Countdown(timer, c.Hud.Transform, new Vector2(110, 140), Vector2.Zero);
        return timer;
    }

    /// <summary>A pick-up device set for one kind of load: it takes loads tagged <paramref name="loadTag"/> and puts them down in zones tagged <paramref name="dropTag"/>.</summary>
    public static void SetUpGrab(AttachOnCollision_QR2 grab, string loadTag, string dropTag, GameObject? ropeEnd)
    {
        grab.tagToAttach = loadTag;
        grab.newtag = "Held";
        grab.droptag = dropTag;
        grab.ropend = ropeEnd;
        // The hook has no body of its own, so a dropped load gets a fresh one here.
        grab.addnew_rigidboy = true;
        grab.disbale_colliders = true;
        grab.change_layer = false;
    }

    /// <summary>
    /// A slung load whose origin is its lifting ring: the body hangs <paramref name="hang"/> below it, so a
    /// load taken by the hook hangs under the hook rather than around it.
    /// </summary>
    public static GameObject SlungLoad(string name, Transform parent, Vector3 groundPoint, Vector3 size, float hang, Color color, float mass, string tag)
    {
        var go = new GameObject(name, parent) { Tag = tag };
        go.Transform.LocalPosition = groundPoint + new Vector3(0f, size.Y / 2f + hang, 0f);
        Vector3 centre = new(0f, -hang, 0f);
        Build.Box("Body", go.Transform, color, centre, size);
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f, sz = (i & 2) == 0 ? -1f : 1f;
            Vector3 corner = centre + new Vector3(sx * size.X * 0.42f, size.Y / 2f, sz * size.Z * 0.42f);
            CraneKit.Beam("Sling" + i, go.Transform, CraneKit.Rope, corner, Vector3.Zero, 0.03f);
        }
        Build.Visual("Ring", go.Transform, Primitives.Cylinder, Palette.Steel, Vector3.Zero, new Vector3(0.14f, 0.04f, 0.14f));
        Build.BoxCollider(go, centre, size);
        RigidBody rb = Build.Body(go, mass);
        rb.CenterOfMass = centre;
        rb.AngularDrag = 2f;
        return go;
    }
}
