/*
 * Checks and holds the arrays of a triangle mesh, and measures its box once, at construction. The
 * arrays are kept by reference, so moving vertices afterwards does not update Bounds.
 */
using System.Numerics;

namespace Groundwork.Platform;

/// <summary>Triangle mesh data in local space: positions, normals, texture coordinates, indices.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        // One index addresses all three arrays when vertices are read, so their lengths must
        // agree.
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("Normals and texture coordinates must match the vertex count.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Indices must come in triangles.");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Bounds = BoundsOf(vertices);
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public Bounds Bounds { get; }

    /// <summary>Renderer-side handle; the renderer owns what it stores here.</summary>
    public object? GpuHandle { get; set; }

    private static Bounds BoundsOf(Vector3[] v)
    {
        // An empty mesh has no first vertex to start from and gets a zero-sized box at the origin.
        if (v.Length == 0)
            return new Bounds(Vector3.Zero, Vector3.Zero);
        Vector3 min = v[0], max = v[0];
        foreach (Vector3 p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds((min + max) / 2f, max - min);
    }
}

/// <summary>An axis-aligned box by centre and size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    /// <summary>
    /// Size is the full width: centre 2 and size 4 on an axis span 0 to 4.
    /// </summary>
    public Vector3 Min => Center - Size / 2f;
    public Vector3 Max => Center + Size / 2f;
    public Vector3 Extents => Size / 2f;

    /// <summary>
    /// Points on the faces count as inside. A negative size puts Min above Max, and such a box
    /// contains nothing.
    /// </summary>
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}
