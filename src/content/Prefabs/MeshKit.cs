using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>Meshes generated in code: prisms (wedges, ramps, plates), open shells and rough stones.</summary>
public static class MeshKit
{
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> I = new();

        /// <summary>A flat triangle facing <paramref name="normal"/> (winding chosen to match it).</summary>
        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            Vector3 face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f)
                return;
            if (Vector3.Dot(face, normal) < 0f)
                (b, c) = (c, b);
            int i = V.Count;
            V.Add(a); V.Add(b); V.Add(c);
            Vector3 n = Vector3.Normalize(normal);
            N.Add(n); N.Add(n); N.Add(n);
            Uv.Add(new Vector2(a.X + a.Z, a.Y)); Uv.Add(new Vector2(b.X + b.Z, b.Y)); Uv.Add(new Vector2(c.X + c.Z, c.Y));
            I.Add(i); I.Add(i + 1); I.Add(i + 2);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            Tri(a, b, c, normal);
            Tri(a, c, d, normal);
        }

        public Mesh ToMesh(string name) => new(name, V.ToArray(), N.ToArray(), Uv.ToArray(), I.ToArray());
    }

    /// <summary>
    /// A convex polygon given in the XY plane (counter-clockwise seen from +Z), extruded symmetrically along Z.
    /// </summary>
    public static Mesh Prism(string name, IReadOnlyList<Vector2> profile, float depth)
    {
        var b = new Builder();
        float h = depth / 2f;
        Vector2 centre = Vector2.Zero;
        foreach (Vector2 p in profile)
            centre += p;
        centre /= profile.Count;
        for (int i = 1; i + 1 < profile.Count; i++)
        {
            b.Tri(V3(profile[0], h), V3(profile[i], h), V3(profile[i + 1], h), Vector3.UnitZ);
            b.Tri(V3(profile[0], -h), V3(profile[i], -h), V3(profile[i + 1], -h), -Vector3.UnitZ);
        }
        for (int i = 0; i < profile.Count; i++)
        {
            Vector2 p = profile[i], q = profile[(i + 1) % profile.Count];
            Vector2 e = q - p;
            var n2 = new Vector2(e.Y, -e.X);
            if (Vector2.Dot(n2, (p + q) / 2f - centre) < 0f)
                n2 = -n2;
            b.Quad(V3(p, -h), V3(q, -h), V3(q, h), V3(p, h), new Vector3(n2, 0f));
        }
        return b.ToMesh(name);
    }

    /// <summary>A ramp or wedge: length along Z, rising from 0 at -Z to <paramref name="height"/> at +Z.</summary>
    public static Mesh Wedge(float width, float height, float length)
    {
        var b = new Builder();
        float w = width / 2f, l = length / 2f;
        var a0 = new Vector3(-w, 0, -l); var a1 = new Vector3(w, 0, -l);
        var b0 = new Vector3(-w, 0, l); var b1 = new Vector3(w, 0, l);
        var c0 = new Vector3(-w, height, l); var c1 = new Vector3(w, height, l);
        b.Quad(a0, a1, b1, b0, -Vector3.UnitY);
        b.Quad(b0, b1, c1, c0, Vector3.UnitZ);
        b.Quad(a0, a1, c1, c0, Vector3.Normalize(new Vector3(0, length, -height)));
        b.Tri(a0, b0, c0, -Vector3.UnitX);
        b.Tri(a1, b1, c1, Vector3.UnitX);
        return b.ToMesh("wedge");
    }

    /// <summary>
    /// An open shell: a polyline in the XY plane swept along Z (both faces drawn), closed at both ends by plates
    /// cut from the polygon the polyline outlines. Used for the bucket and similar scoops.
    /// </summary>
    public static Mesh Shell(string name, IReadOnlyList<Vector2> outline, float width)
    {
        var b = new Builder();
        float h = width / 2f;
        Vector2 centre = Vector2.Zero;
        foreach (Vector2 p in outline)
            centre += p;
        centre /= outline.Count;
        for (int i = 0; i + 1 < outline.Count; i++)
        {
            Vector2 p = outline[i], q = outline[i + 1];
            Vector2 e = q - p;
            var n2 = new Vector2(e.Y, -e.X);
            if (Vector2.Dot(n2, (p + q) / 2f - centre) < 0f)
                n2 = -n2;
            var n = new Vector3(n2, 0f);
            b.Quad(V3(p, -h), V3(q, -h), V3(q, h), V3(p, h), n);
            b.Quad(V3(p, -h), V3(q, -h), V3(q, h), V3(p, h), -n);
        }
        for (int i = 1; i + 1 < outline.Count; i++)
        {
            foreach (float side in new[] { h, -h })
            {
                var n = new Vector3(0, 0, MathF.Sign(side));
                b.Tri(V3(outline[0], side), V3(outline[i], side), V3(outline[i + 1], side), n);
                b.Tri(V3(outline[0], side), V3(outline[i], side), V3(outline[i + 1], side), -n);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>A rough stone: an icosahedron whose corners are pushed in and out by a seeded random.</summary>
    public static Mesh Rock(int seed, Vector3 size)
    {
        var rng = new Random(seed);
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] c =
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < c.Length; i++)
        {
            float k = 0.8f + 0.35f * (float)rng.NextDouble();
            Vector3 unit = Vector3.Normalize(c[i]) * k * 0.5f;
            c[i] = unit * size;
        }
        int[] f =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        var b = new Builder();
        for (int i = 0; i < f.Length; i += 3)
        {
            Vector3 a = c[f[i]], p = c[f[i + 1]], q = c[f[i + 2]];
            Vector3 n = Vector3.Cross(p - a, q - a);
            if (Vector3.Dot(n, (a + p + q) / 3f) < 0f)
                n = -n;
            b.Tri(a, p, q, n);
        }
        return b.ToMesh("stone");
    }

    private static Vector3 V3(Vector2 p, float z) => new(p.X, p.Y, z);
}

public static class SizedMeshes
{
    /// <summary>A box mesh of the given size in metres about a centre, for renderers on unscaled objects.</summary>
    public static Mesh Box(Vector3 centre, Vector3 size)
    {
        Mesh unit = Primitives.Box;
        var v = new Vector3[unit.Vertices.Length];
        for (int i = 0; i < v.Length; i++)
            v[i] = centre + unit.Vertices[i] * size;
        return new Mesh("box", v, (Vector3[])unit.Normals.Clone(), (Vector2[])unit.Uvs.Clone(), (int[])unit.Indices.Clone());
    }
}
