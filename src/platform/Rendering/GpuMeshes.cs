using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Groundwork.Platform;

/// <summary>A mesh as the GPU holds it: one or more raylib meshes (raylib indexes with 16 bits, so big meshes split).</summary>
internal sealed class GpuMesh
{
    public readonly List<RMesh> Parts = new();
    public Bounds Bounds;

    public void Unload()
    {
        foreach (RMesh m in Parts)
            Raylib.UnloadMesh(m);
        Parts.Clear();
    }
}

/// <summary>
/// Gathers triangles in GPU space and uploads them in parts of at most 65,000 vertices. Positions and normals
/// arrive in our world convention and are mirrored in Z here; mirroring turns every triangle inside out, so the
/// winding is reversed at the same time and raylib's counter-clockwise front faces stay the outside.
/// </summary>
internal sealed class GpuMeshBuilder
{
    private const int MaxVertices = 65000;
    private readonly List<float> pos = new(), nrm = new(), uv = new();
    private readonly List<ushort> idx = new();
    private readonly Dictionary<int, int> remap = new();
    private Vector3 min = new(float.MaxValue), max = new(float.MinValue);

    public GpuMesh Target = new();

    /// <summary>Appends a mesh under a world matrix (our convention, row vectors).</summary>
    public void Append(Mesh mesh, Matrix4x4 world)
    {
        Matrix4x4.Invert(world, out Matrix4x4 inv);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inv);
        int[] tri = mesh.Indices;
        remap.Clear();
        for (int t = 0; t + 2 < tri.Length; t += 3)
        {
            if (pos.Count / 3 + 3 > MaxVertices)
            {
                Flush();
                remap.Clear();
            }
            // Reversed order: see the class comment.
            int a = Vertex(mesh, tri[t], world, normalMatrix);
            int b = Vertex(mesh, tri[t + 2], world, normalMatrix);
            int c = Vertex(mesh, tri[t + 1], world, normalMatrix);
            idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
        }
    }

    private int Vertex(Mesh mesh, int i, Matrix4x4 world, Matrix4x4 normalMatrix)
    {
        if (remap.TryGetValue(i, out int v))
            return v;
        Vector3 p = Vector3.Transform(mesh.Vertices[i], world);
        Vector3 n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
        float len = n.Length();
        if (len > 1e-8f)
            n /= len;
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
        v = pos.Count / 3;
        pos.Add(p.X); pos.Add(p.Y); pos.Add(-p.Z);
        nrm.Add(n.X); nrm.Add(n.Y); nrm.Add(-n.Z);
        uv.Add(mesh.Uvs[i].X); uv.Add(mesh.Uvs[i].Y);
        remap[i] = v;
        return v;
    }

    /// <summary>Uploads what has been gathered as one part.</summary>
    public unsafe void Flush()
    {
        if (idx.Count == 0)
        {
            pos.Clear(); nrm.Clear(); uv.Clear();
            return;
        }
        int vc = pos.Count / 3;
        var m = new RMesh
        {
            VertexCount = vc,
            TriangleCount = idx.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(pos.Count * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(nrm.Count * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(uv.Count * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Count * sizeof(ushort))),
        };
        for (int i = 0; i < pos.Count; i++) m.Vertices[i] = pos[i];
        for (int i = 0; i < nrm.Count; i++) m.Normals[i] = nrm[i];
        for (int i = 0; i < uv.Count; i++) m.TexCoords[i] = uv[i];
        for (int i = 0; i < idx.Count; i++) m.Indices[i] = idx[i];
        Raylib.UploadMesh(ref m, false);
        Target.Parts.Add(m);
        pos.Clear(); nrm.Clear(); uv.Clear(); idx.Clear();
    }

    /// <summary>Uploads the rest and hands out the finished mesh, with its bounds in our world convention.</summary>
    public GpuMesh Finish()
    {
        Flush();
        GpuMesh done = Target;
        done.Bounds = min.X <= max.X ? new Bounds((min + max) / 2f, max - min) : new Bounds(Vector3.Zero, Vector3.Zero);
        Target = new GpuMesh();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        return done;
    }
}
