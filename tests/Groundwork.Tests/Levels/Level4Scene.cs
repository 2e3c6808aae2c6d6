using System.Numerics;
using Groundwork.Content.Levels;
using Groundwork.Content.Scenes;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>The gameplay scene built with stand-ins for levels 1 to 3 and the two excavator levels, not yet played.</summary>
internal sealed class ExcavatorLevelsScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameplaySceneParts Parts;

    public ExcavatorLevelsScene()
    {
        Host = new HeadlessHost();
        Parts = GameplayScene.Build(Levels());
    }

    public static ILevelBuilder[] Levels() => new ILevelBuilder[]
    {
        new PlaceholderDeliveryLevel(1), new PlaceholderDeliveryLevel(2), new PlaceholderDeliveryLevel(3),
        new Level4RoadLevel(), new Level5QuarryLevel(), new PlaceholderDeliveryLevel(6),
    };

    public GameObject Group(int level) => Parts.LevelManager.Levels[level - 1]!;

    public DiggerParts Digger(int level) => Level4Kit.FindDigger(Parts.Manager.vehicle[level - 1])!;

    public Transform Find(int level, string path) => Group(level).Transform.Find(path) ?? throw new Xunit.Sdk.XunitException("no " + path + " in level " + level);

    public void Dispose() => Host.Dispose();
}

internal static class Geometry
{
    /// <summary>A point in the local frame of a box collider's object, measured from the box centre.</summary>
    public static Vector3 InBox(BoxCollider box, Vector3 world) => box.Transform.InverseTransformPoint(world) - box.Center;

    /// <summary>Whether a world point lies inside the collider's box, grown by <paramref name="margin"/> on every side (in world metres, unscaled boxes).</summary>
    public static bool Inside(BoxCollider box, Vector3 world, float margin = 0f)
    {
        Vector3 p = InBox(box, world) * box.Transform.LossyScale;
        Vector3 half = box.Size * box.Transform.LossyScale / 2f + new Vector3(margin);
        return MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y && MathF.Abs(p.Z) <= half.Z;
    }

    /// <summary>Radius of the sphere around a box collider (world metres).</summary>
    public static float Reach(BoxCollider box) => (box.Size * box.Transform.LossyScale).Length() / 2f;

    public static void AssertHeld(GameObject heap, int stones)
    {
        Assert.True(heap.Transform.ChildCount >= stones);
        for (int i = 0; i < stones; i++)
        {
            GameObject s = heap.Transform.GetChild(i).GameObject;
            Assert.Equal("Stones", s.Tag);
            RigidBody? rb = s.GetComponent<RigidBody>();
            MeshCollider? mc = s.GetComponent<MeshCollider>();
            Assert.NotNull(rb);
            Assert.NotNull(mc);
            Assert.False(rb!.UseGravity);
            Assert.False(rb.IsKinematic);
            Assert.False(mc!.Enabled);
        }
    }
}
