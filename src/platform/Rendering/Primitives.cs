/*
 * Builds the unit meshes in code and keeps one shared instance of each in a static field that is
 * filled on first use. A property returns its field when set; otherwise it runs a builder and lets
 * Once settle whose mesh is kept. The builders fill vertex, normal and UV lists in step, so one
 * index serves all three, and pass their triangles through AddTriangle. That method takes the
 * winding from a given normal, so a builder need not order its corners with care. The Build
 * methods are public and return a new mesh on each call.
 */
using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// Unit primitive meshes, centred on the origin: box 1x1x1, cylinder and cone of radius 0.5 and height 1 along
/// Y, sphere of radius 0.5, plane 1x1 in XZ facing up, capsule of radius 0.5 and height 2 along Y. Shared
/// instances; scale the object to size them. Triangles wind so that their front faces outward.
/// </summary>
public static class Primitives
{
    private static Mesh? box, cylinder, sphere, plane, cone, capsule;

    // Shared by every engine of the process: the first one made wins, so all hold the same mesh.
    public static Mesh Box => box ?? Once(ref box, BuildBox());
    public static Mesh Cylinder => cylinder ?? Once(ref cylinder, BuildCylinder(24, 0.5f, 0.5f, "cylinder"));
    /// <summary>
    /// A top radius of 0 closes the side to a point, and BuildCylinder then leaves out the top cap.
    /// </summary>
    public static Mesh Cone => cone ?? Once(ref cone, BuildCylinder(24, 0.5f, 0f, "cone"));
    public static Mesh Sphere => sphere ?? Once(ref sphere, BuildSphere(16, 24, 0.5f, 0f, "sphere"));
    /// <summary>
    /// The height of 2 is a straight part of 1 plus a radius of 0.5 at each end.
    /// </summary>
    public static Mesh Capsule => capsule ?? Once(ref capsule, BuildSphere(16, 24, 0.5f, 1f, "capsule"));
    public static Mesh Plane => plane ?? Once(ref plane, BuildPlane());

    /// <summary>
    /// The mesh is built before this call, so two threads may both build one. CompareExchange
    /// stores only into an empty slot and returns what was there: null means our mesh went in,
    /// anything else is the earlier mesh, and ours is dropped.
    /// </summary>
    private static Mesh Once(ref Mesh? slot, Mesh made) => Interlocked.CompareExchange(ref slot, made, null) ?? made;

    public static Mesh BuildBox()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Adds one face: u and w span it, and its centre lies half a unit along the normal. The
        // four corners are not shared with neighbouring faces, because each face needs its own
        // flat normal, so the box ends with 24 vertices and 36 indices.
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            // Taken before the corners are added, so it is the index of this face's first corner.
            int b = v.Count;
            Vector3 c = normal * 0.5f;
            v.Add(c - u * 0.5f - w * 0.5f); uv.Add(new Vector2(0, 1));
            v.Add(c + u * 0.5f - w * 0.5f); uv.Add(new Vector2(1, 1));
            v.Add(c + u * 0.5f + w * 0.5f); uv.Add(new Vector2(1, 0));
            v.Add(c - u * 0.5f + w * 0.5f); uv.Add(new Vector2(0, 0));
            for (int i = 0; i < 4; i++) n.Add(normal);
            AddQuad(idx, b, normal, v);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh("box", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    public static Mesh BuildPlane()
    {
        Vector3[] v = { new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f) };
        Vector3[] n = { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        Vector2[] uv = { new(0, 1), new(1, 1), new(1, 0), new(0, 0) };
        var idx = new List<int>();
        AddQuad(idx, 0, Vector3.UnitY, new List<Vector3>(v));
        return new Mesh("plane", v, n, uv, idx.ToArray());
    }

    /// <summary>A cylinder (or cone when the top radius is 0) along Y from -0.5 to 0.5, with caps.</summary>
    public static Mesh BuildCylinder(int segments, float bottomRadius, float topRadius, string name)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // The height is 1, so the radius difference is also the normal's rise. For the cone it is
        // 0.5, and (c, 0.5, s) is perpendicular to the side line (-0.5c, 1, -0.5s): -0.5 + 0.5 =
        // 0.
        float slope = bottomRadius - topRadius;
        // Runs one step past the last segment: the seam column is stored twice at the same place,
        // with U = 0 and U = 1, so the texture does not run backwards across the last segment.
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            Vector3 normal = Vector3.Normalize(new Vector3(c, slope, s));
            v.Add(new Vector3(c * bottomRadius, -0.5f, s * bottomRadius)); n.Add(normal); uv.Add(new Vector2(i / (float)segments, 1));
            v.Add(new Vector3(c * topRadius, 0.5f, s * topRadius)); n.Add(normal); uv.Add(new Vector2(i / (float)segments, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            // Each column holds its bottom vertex and then its top one, so b and b + 1 are this
            // column and b + 2 and b + 3 the next.
            int b = i * 2;
            AddTriangle(idx, v, b, b + 1, b + 2, n[b]);
            // On a cone b + 1 and b + 3 coincide at the tip, so this triangle has no area and
            // AddTriangle drops it.
            AddTriangle(idx, v, b + 1, b + 3, b + 2, n[b]);
        }
        Cap(v, n, uv, idx, segments, -0.5f, bottomRadius, -Vector3.UnitY);
        if (topRadius > 0f)
            Cap(v, n, uv, idx, segments, 0.5f, topRadius, Vector3.UnitY);
        return new Mesh(name, v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    private static void Cap(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> idx, int segments, float y, float r, Vector3 normal)
    {
        // The cap gets its own rim vertices, because its normal points along Y while the side's
        // points outward. They follow the centre directly, so rim vertex i is centre + 1 + i.
        int centre = v.Count;
        v.Add(new Vector3(0, y, 0)); n.Add(normal); uv.Add(new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            v.Add(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r)); n.Add(normal);
            uv.Add(new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int i = 0; i < segments; i++)
            AddTriangle(idx, v, centre, centre + 1 + i, centre + 2 + i, normal);
    }

    /// <summary>A sphere of radius r, stretched into a capsule when <paramref name="middle"/> (the straight part) is above 0.</summary>
    public static Mesh BuildSphere(int rings, int segments, float r, float middle, string name)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (int ring = 0; ring <= rings; ring++)
        {
            float phi = ring / (float)rings * MathF.PI;
            float y = MathF.Cos(phi), rr = MathF.Sin(phi);
            // Moves the upper half up and the lower half down by half the straight part and leaves
            // the middle ring in place. With 16 rings and middle = 1, ring 7 rises by 0.5, ring 8
            // stays and ring 9 sinks by 0.5, so the two bands at the equator take up the stretch.
            // The normals ignore the offset.
            float offset = middle <= 0f ? 0f : (ring < rings / 2 ? middle / 2f : ring > rings / 2 ? -middle / 2f : 0f);
            for (int s = 0; s <= segments; s++)
            {
                float a = s / (float)segments * MathF.Tau;
                var normal = new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr);
                v.Add(normal * r + new Vector3(0, offset, 0));
                n.Add(normal);
                uv.Add(new Vector2(s / (float)segments, ring / (float)rings));
            }
        }
        for (int ring = 0; ring < rings; ring++)
        {
            for (int s = 0; s < segments; s++)
            {
                // A ring holds segments + 1 vertices because of the doubled seam, so b lies
                // directly below a on the next ring.
                int a = ring * (segments + 1) + s;
                int b = a + segments + 1;
                // At the poles a whole ring falls on one point, so one of the two triangles in
                // each cell there has no area and is dropped.
                AddTriangle(idx, v, a, b, a + 1, n[a]);
                AddTriangle(idx, v, a + 1, b, b + 1, n[a + 1]);
            }
        }
        return new Mesh(name, v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    private static void AddQuad(List<int> idx, int b, Vector3 normal, List<Vector3> v)
    {
        AddTriangle(idx, v, b, b + 1, b + 2, normal);
        AddTriangle(idx, v, b, b + 2, b + 3, normal);
    }

    /// <summary>Adds a triangle, flipping its winding if needed so its front (counter-clockwise seen from outside in a right-handed view) faces along the normal.</summary>
    private static void AddTriangle(List<int> idx, List<Vector3> v, int a, int b, int c, Vector3 normal)
    {
        // The cross product's length is twice the triangle's area, and its direction is the side
        // from which a, b, c run counter-clockwise.
        Vector3 face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // A triangle without area has no usable direction to compare with the normal and would
        // draw nothing.
        if (face.LengthSquared() < 1e-14f)
            return;
        if (Vector3.Dot(face, normal) >= 0f)
        {
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        else
        {
            idx.Add(a); idx.Add(c); idx.Add(b);
        }
    }
}
