using System.Numerics;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>
/// The edge of a level's playable ground: a red and white barrier a player can see, invisible walls behind it that
/// stop a machine, and the <see cref="PlayArea"/> that the scene's <see cref="VehicleRecovery"/> reads to put back a
/// machine that got past them or fell off the world.
/// </summary>
public static class PlayAreaEdge
{
    public const float WallHeight = 10f;
    public const float SegmentLength = 6f;

    private static readonly Color Red = new(0.85f, 0.12f, 0.1f);
    private static readonly Color White = new(0.95f, 0.95f, 0.95f);

    /// <summary>Closes the rectangle <paramref name="min"/>..<paramref name="max"/> (x, z) of level <paramref name="c"/>.</summary>
    public static PlayArea Build(LevelContext c, Vector2 min, Vector2 max, float groundY = 0f)
    {
        if (!(max.X > min.X) || !(max.Y > min.Y))
            throw new ArgumentException($"The play area {min}..{max} is empty.");
        GameObject root = Prefabs.Build.Root("PlayArea", Vector3.Zero, 0f, c.Root);
        PlayArea area = root.AddComponent<PlayArea>();
        area.Min = min;
        area.Max = max;
        area.FloorY = groundY - 8f;
        float w = max.X - min.X, d = max.Y - min.Y;
        var centre = new Vector3((min.X + max.X) / 2f, groundY, (min.Y + max.Y) / 2f);
        Side(root.Transform, "North", new Vector3(centre.X, groundY, max.Y), w, true, 1f);
        Side(root.Transform, "South", new Vector3(centre.X, groundY, min.Y), w, true, -1f);
        Side(root.Transform, "East", new Vector3(max.X, groundY, centre.Z), d, false, 1f);
        Side(root.Transform, "West", new Vector3(min.X, groundY, centre.Z), d, false, -1f);
        return area;
    }

    private static void Side(Transform parent, string name, Vector3 middle, float length, bool alongX, float outwards)
    {
        GameObject side = Prefabs.Build.Node(name, parent, middle);
        // The wall stands just outside the line, so the barrier is seen in front of it.
        Vector3 outward = alongX ? new Vector3(0, 0, outwards * 0.6f) : new Vector3(outwards * 0.6f, 0, 0);
        var wall = new GameObject("Wall", side.Transform);
        wall.Transform.LocalPosition = outward + new Vector3(0, WallHeight / 2f - 1f, 0);
        wall.AddComponent<BoxCollider>().Size = alongX ? new Vector3(length + 2f, WallHeight, 1f) : new Vector3(1f, WallHeight, length + 2f);
        int n = Math.Max(1, (int)MathF.Ceiling(length / SegmentLength));
        float seg = length / n;
        for (int i = 0; i < n; i++)
        {
            float at = -length / 2f + seg * (i + 0.5f);
            Vector3 pos = alongX ? new Vector3(at, 0.4f, 0) : new Vector3(0, 0.4f, at);
            Vector3 size = alongX ? new Vector3(seg, 0.8f, 0.3f) : new Vector3(0.3f, 0.8f, seg);
            Prefabs.Build.Box("Barrier" + i, side.Transform, i % 2 == 0 ? Red : White, pos, size, isStatic: true);
        }
    }
}
