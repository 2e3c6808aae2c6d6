using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>Pieces the road-building levels reveal, remove or cover.</summary>
public static class RoadPieces
{
    public const float GravelSize = 0.9f, GravelThickness = 0.04f;

    /// <summary>
    /// A grid of gravel pieces under a new object "Gravel": rows along local Z, columns across X. Each piece
    /// "Gravel{i}" is tagged "Gravel", has a thin BoxCollider flush with the road and a MeshRenderer that is
    /// disabled (rolling reveals it); its child 0 "CementCover" is an inactive grey cover for the cement task.
    /// </summary>
    public static GameObject GravelPieces(Vector3 position, float yawDegrees, Transform? parent, int rows, int columns, int seed = 3)
    {
        GameObject root = Build.Root("Gravel", position, yawDegrees, parent);
        var rng = new Random(seed);
        int i = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++, i++)
            {
                var p = new Vector3((c - (columns - 1) / 2f) * GravelSize, 0f, (r - (rows - 1) / 2f) * GravelSize);
                GameObject piece = Build.Node("Gravel" + i, root.Transform, p, new Vector3(0f, rng.Next(4) * 90f, 0f));
                piece.Tag = "Gravel";
                GameObject cover = Build.Node("CementCover", piece.Transform, new Vector3(0f, GravelThickness + 0.005f, 0f));
                Build.Visual("CementPlate", cover.Transform, Primitives.Box, Palette.DarkSteel, Vector3.Zero, new Vector3(GravelSize, 0.01f, GravelSize));
                cover.SetActive(false);
                var renderer = piece.AddComponent<MeshRenderer>();
                renderer.Mesh = SizedMeshes.Box(new Vector3(0f, GravelThickness / 2f, 0f), new Vector3(GravelSize - 0.02f, GravelThickness, GravelSize - 0.02f));
                renderer.Material = MaterialCache.Get(rng.Next(3) == 0 ? Palette.StoneLight : Palette.Gravel);
                renderer.Enabled = false;
                Build.BoxCollider(piece, new Vector3(0f, GravelThickness / 2f, 0f), new Vector3(GravelSize, GravelThickness, GravelSize));
            }
        return root;
    }

    /// <summary>
    /// Broken asphalt chunks scattered over a strip along local Z under a new object "BrokenRoad": each
    /// "BrokenRoad{i}" tagged "BrokenRoad", a tilted slab with a BoxCollider.
    /// </summary>
    public static GameObject BrokenRoad(Vector3 position, float yawDegrees, Transform? parent, int count, float length, float width, int seed = 9)
    {
        GameObject root = Build.Root("BrokenRoad", position, yawDegrees, parent);
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(((float)rng.NextDouble() - 0.5f) * width, 0.03f, ((float)rng.NextDouble() - 0.5f) * length);
            var tilt = new Vector3(rng.Next(-12, 13), rng.Next(360), rng.Next(-12, 13));
            GameObject chunk = Build.Node("BrokenRoad" + i, root.Transform, p, tilt);
            chunk.Tag = "BrokenRoad";
            var size = new Vector3(0.4f + 0.4f * (float)rng.NextDouble(), 0.08f, 0.3f + 0.4f * (float)rng.NextDouble());
            var renderer = chunk.AddComponent<MeshRenderer>();
            renderer.Mesh = SizedMeshes.Box(Vector3.Zero, size);
            renderer.Material = MaterialCache.Get(Palette.BrokenAsphalt);
            Build.BoxCollider(chunk, Vector3.Zero, size);
        }
        return root;
    }

    /// <summary>
    /// Heaps of cement mixture along local Z under "Cement": each "Cement{i}" tagged "CementMixture" with a
    /// BoxCollider and a flat slab renderer, and child 0 "Blob", the wet heap that flattens when rolled.
    /// </summary>
    public static GameObject CementPieces(Vector3 position, float yawDegrees, Transform? parent, int count, float spacing = 1.2f)
    {
        GameObject root = Build.Root("Cement", position, yawDegrees, parent);
        for (int i = 0; i < count; i++)
        {
            GameObject piece = Build.Node("Cement" + i, root.Transform, new Vector3(0f, 0f, (i - (count - 1) / 2f) * spacing));
            piece.Tag = "CementMixture";
            GameObject blob = Build.Node("Blob", piece.Transform, Vector3.Zero);
            Build.Visual("BlobMesh", blob.Transform, Primitives.Sphere, Palette.DarkSteel, new Vector3(0f, 0.1f, 0f), new Vector3(0.9f, 0.35f, 0.9f));
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = SizedMeshes.Box(new Vector3(0f, 0.01f, 0f), new Vector3(1.0f, 0.02f, 1.0f));
            renderer.Material = MaterialCache.Get(Palette.Gravel);
            Build.BoxCollider(piece, new Vector3(0f, 0.15f, 0f), new Vector3(0.9f, 0.3f, 0.9f));
        }
        return root;
    }
}
