/*
 * Assembles a drivable bus out of primitives in one call and returns handles to the pieces that
 * other code needs. Machines.Bus makes the tagged root with its rigid body and VehicleController
 * first, then hangs the collider, shell, door and wheels on it through the Build helpers.
 * Positions are in metres from the root, with y 0 as the ground and +Z as the front. Most are
 * derived from the width, length and height constants, so resizing starts there.
 */
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>
/// References to the live objects in the built tree, so a caller need not search for them by name.
/// Because the properties are required, leaving one out of the initializer does not compile.
/// </summary>
public sealed class BusParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    public required VehicleController Vehicle { get; init; }
    /// <summary>The body collider, tagged "Player", a direct child of the root.</summary>
    public required BoxCollider BodyCollider { get; init; }
    /// <summary>The front door on the +X (right) side.</summary>
    public required Transform Door { get; init; }
    /// <summary>A point on the ground just outside the door, where boarding workers walk to.</summary>
    public required Transform DoorPoint { get; init; }
}

public static partial class Machines
{
    /// <summary>
    /// A school bus facing +Z, yellow with a blue stripe and a row of windows on each side.
    ///
    /// Root "Bus" (tag "Player"): RigidBody, VehicleController; direct child "BodyCollider" (tag "Player");
    /// "Shell" (body, stripe, windows, windscreen, lights); "Door" (folding door on the right, +X, side at the
    /// front) with "DoorPoint" on the ground outside it; "Wheels" (four).
    /// </summary>
    public static BusParts Bus(Vector3 position, float yawDegrees, Transform? parent, bool white = false)
    {
        GameObject root = Build.Root("Bus", position, yawDegrees, parent);
        root.Tag = "Player";
        RigidBody rb = Build.Body(root, 11000f);
        rb.CenterOfMass = new Vector3(0f, 1.0f, 0f);
        var vehicle = root.AddComponent<VehicleController>();
        vehicle.MotorForce = 40000f;
        vehicle.BrakeForce = 80000f;
        vehicle.TopSpeedKmh = 60f;
        const float w = 2.5f, l = 10.5f, floor = 0.6f, roof = 3.0f;
        // Centred at half the roof height, the box spans y 0 to 3.0. The tag is set on this child
        // as well as on the root because each object carries its own.
        BoxCollider body = Build.ColliderChild("BodyCollider", root.Transform, new Vector3(0f, (roof) / 2f, 0f), new Vector3(w, roof, l), tag: "Player");

        // The flag changes only the painted panels; stripe, bumpers and glass keep their colours.
        Color paint = white ? Palette.LineWhite : Palette.BusYellow;
        Transform shell = Build.Node("Shell", root.Transform, Vector3.Zero).Transform;
        // Spans y 0.4 to 1.8, and the roof slab 2.6 to 3.0; the 0.9 m panes centred at 2.2 fill
        // the band between with a slight overlap.
        Build.Box("Lower", shell, paint, new Vector3(0f, (floor + 1.6f) / 2f, 0f), new Vector3(w, 1.6f - floor + 0.4f, l));
        Build.Box("Roof", shell, paint, new Vector3(0f, roof - 0.2f, 0f), new Vector3(w, 0.4f, l));
        // The extra 0.02 m makes the stripe stand 1 cm proud on each side, so its faces don't
        // coincide with the shell's and flicker.
        Build.Box("Stripe", shell, Palette.BusStripe, new Vector3(0f, 1.35f, 0f), new Vector3(w + 0.02f, 0.18f, l + 0.02f));
        Build.Box("Bumper", shell, Palette.Chassis, new Vector3(0f, 0.55f, l / 2f + 0.05f), new Vector3(w, 0.3f, 0.12f));
        Build.Box("BumperRear", shell, Palette.Chassis, new Vector3(0f, 0.55f, -l / 2f - 0.05f), new Vector3(w, 0.3f, 0.12f));
        Material glass = MaterialCache.Get(Palette.Glass);
        Build.Visual("Windscreen", shell, Primitives.Box, glass, new Vector3(0f, 2.2f, l / 2f), new Vector3(w - 0.2f, 1.1f, 0.04f));
        Build.Visual("RearWindow", shell, Primitives.Box, glass, new Vector3(0f, 2.2f, -l / 2f), new Vector3(w - 0.4f, 0.9f, 0.04f));
        const int windows = 8;
        for (int i = 0; i < windows; i++)
        {
            // Spreads the panes evenly from z -4.35 to 3.55, about 1.13 m apart. The divisor needs
            // at least two windows.
            float z = -l / 2f + 0.9f + i * (l - 2.6f) / (windows - 1);
            Build.Visual("WindowLeft" + i, shell, Primitives.Box, glass, new Vector3(-w / 2f - 0.01f, 2.2f, z), new Vector3(0.03f, 0.9f, 0.95f));
            // Leaves room for the door: the limit is 3.45, so only the last pane, at 3.55, is
            // dropped on the right.
            if (z < l / 2f - 1.8f)
                Build.Visual("WindowRight" + i, shell, Primitives.Box, glass, new Vector3(w / 2f + 0.01f, 2.2f, z), new Vector3(0.03f, 0.9f, 0.95f));
            // Pillars between the windows.
            Build.Box("PillarLeft" + i, shell, paint, new Vector3(-w / 2f, 2.2f, z + 0.55f), new Vector3(0.04f, 0.9f, 0.15f));
            Build.Box("PillarRight" + i, shell, paint, new Vector3(w / 2f, 2.2f, z + 0.55f), new Vector3(0.04f, 0.9f, 0.15f));
        }
        Build.Box("HeadlightLeft", shell, Palette.Light, new Vector3(-0.9f, 0.95f, l / 2f + 0.01f), new Vector3(0.3f, 0.2f, 0.02f));
        Build.Box("HeadlightRight", shell, Palette.Light, new Vector3(0.9f, 0.95f, l / 2f + 0.01f), new Vector3(0.3f, 0.2f, 0.02f));
        Build.Box("Sign", shell, Palette.Chassis, new Vector3(0f, roof - 0.25f, l / 2f + 0.01f), new Vector3(1.6f, 0.25f, 0.02f));

        // The node stays at ground height, so the heights of its children are measured from the
        // ground.
        Transform door = Build.Node("Door", root.Transform, new Vector3(w / 2f + 0.02f, 0f, l / 2f - 1.15f)).Transform;
        Build.Visual("LeafFront", door, Primitives.Box, glass, new Vector3(0f, 1.6f, 0.25f), new Vector3(0.04f, 2.0f, 0.48f));
        Build.Visual("LeafBack", door, Primitives.Box, glass, new Vector3(0f, 1.6f, -0.25f), new Vector3(0.04f, 2.0f, 0.48f));
        Build.Box("Frame", door, Palette.Chassis, new Vector3(0f, 1.6f, 0f), new Vector3(0.05f, 2.0f, 0.04f));
        Build.Box("StepBoard", door, Palette.Chassis, new Vector3(-0.1f, 0.45f, 0f), new Vector3(0.3f, 0.06f, 0.9f));
        // As a child of the door, this point moves with it; at build time it lies at (2.27, 0,
        // 4.1) from the root.
        Transform doorPoint = Build.Node("DoorPoint", door, new Vector3(1.0f, 0f, 0f)).Transform;

        Transform wheels = Build.Node("Wheels", root.Transform, Vector3.Zero).Transform;
        foreach ((string n, float z) in new[] { ("F", l / 2f - 2.0f), ("R", -l / 2f + 2.3f) })
            foreach ((string s, float x) in new[] { ("L", -1.05f), ("R", 1.05f) })
            {
                // The hub height equals the tyre radius, 0.5, so the tyres just touch y 0.
                Transform wh = Build.Node("Wheel" + n + s, wheels, new Vector3(x, 0.5f, z)).Transform;
                Build.Wheel("Tyre", wh, Palette.Tyre, Vector3.Zero, 0.5f, 0.35f);
                // The sign of x pushes the cap to the outer face, where it shows 1.5 cm beyond the
                // tyre.
                Build.Wheel("Hub", wh, Palette.Hub, new Vector3(MathF.Sign(x) * 0.18f, 0f, 0f), 0.25f, 0.02f);
            }
        Sounds.Engine(root, EngineCharacter.Diesel, reverseAlarm: true);
        return new BusParts { Root = root, RigidBody = rb, Vehicle = vehicle, BodyCollider = body, Door = door, DoorPoint = doorPoint };
    }
}
