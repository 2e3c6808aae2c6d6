/*
 * Checks two basics of the engine: the order of component callbacks, and the sign and range of
 * Euler rotations. A nested component logs its callbacks into a list, which is compared with the
 * exact sequence after single headless frames. The rotation tests need no host.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Engine;

public class SmokeTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected override void Update() => Calls.Add("Update");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnGUI() => Calls.Add("OnGUI");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void One_frame_runs_the_documented_order()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        host.Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnGUI" }, r.Calls);
        // Destroy only marks the object. If it tore down at once, OnDisable and OnDestroy would be
        // wiped by the Clear below; instead a last full frame runs before they arrive.
        Objects.Destroy(go);
        r.Calls.Clear();
        host.Frame();
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnGUI", "OnDisable", "OnDestroy" }, r.Calls);
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(0f, 350f, 0f)]
    [InlineData(10f, 200f, 300f)]
    [InlineData(80f, 0f, 0f)]
    public void Euler_angles_set_then_read_round_trip_through_the_quaternion(float x, float y, float z)
    {
        // Angles read back in the 0 to 360 range, so 350 must not return as -10.
        Vector3 back = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Yaw_turns_forward_to_the_right()
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, 90, 0));
        Assert.Equal(1f, f.X, 4);
        // Positive pitch tips +Z down to -Y.
        Vector3 down = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(90, 0, 0));
        Assert.Equal(-1f, down.Y, 4);
    }
}
