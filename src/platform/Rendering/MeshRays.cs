using System.Numerics;
using System.Runtime.CompilerServices;

namespace Groundwork.Platform;

/// <summary>
/// A mesh's triangles in a tree of boxes, made once per mesh when a ray first asks, so a ray meets a rock of a
/// thousand triangles after a handful of box tests instead of a thousand triangle tests.
/// </summary>
internal sealed class MeshRays
{
    private const int LeafSize = 8;

    private static readonly ConditionalWeakTable<Mesh, MeshRays> Made = new();

    private struct Node
    {
        public Vector3 Min, Max;
        // A leaf holds triangles [First, First + Count) of the order; an inner node its two children at Left, Left + 1.
        public int First, Count, Left;
    }

    private readonly Vector3[] vertices;
    private readonly int[] indices;
    private readonly int[] order;
    private readonly List<Node> nodes = new();

    private MeshRays(Mesh mesh)
    {
        vertices = mesh.Vertices;
        indices = mesh.Indices;
        int n = indices.Length / 3;
        order = new int[n];
        var centres = new Vector3[n];
        for (int t = 0; t < n; t++)
        {
            order[t] = t;
            centres[t] = (vertices[indices[3 * t]] + vertices[indices[3 * t + 1]] + vertices[indices[3 * t + 2]]) / 3f;
        }
        nodes.Add(default);
        Split(0, 0, n, centres, 0);
    }

    public static MeshRays Of(Mesh mesh) => Made.GetValue(mesh, static m => new MeshRays(m));

    private void Split(int at, int first, int count, Vector3[] centres, int depth)
    {
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            int t = order[i];
            for (int k = 0; k < 3; k++)
            {
                Vector3 v = vertices[indices[3 * t + k]];
                lo = Vector3.Min(lo, v);
                hi = Vector3.Max(hi, v);
            }
        }
        if (count <= LeafSize || depth >= 40)
        {
            nodes[at] = new Node { Min = lo, Max = hi, First = first, Count = count };
            return;
        }
        Vector3 size = hi - lo;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        Array.Sort(order, first, count, Comparer<int>.Create((a, b) => Axis(centres[a], axis).CompareTo(Axis(centres[b], axis))));
        int half = count / 2;
        int left = nodes.Count;
        nodes.Add(default);
        nodes.Add(default);
        nodes[at] = new Node { Min = lo, Max = hi, Left = left };
        Split(left, first, half, centres, depth + 1);
        Split(left + 1, first + half, count - half, centres, depth + 1);
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>The ray parameter of the nearest triangle met before <paramref name="limit"/>, or MaxValue.</summary>
    public float Nearest(Vector3 o, Vector3 d, float limit)
    {
        float best = float.MaxValue;
        // On the caller's stack: one tree (a shared primitive's) may be asked from several threads at once.
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            Node node = nodes[stack[--top]];
            if (!SightQuery.Slab(o, d, node.Min, node.Max, MathF.Min(limit, best)))
                continue;
            if (node.Count > 0 || node.Left == 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    int t = order[i];
                    float h = SightQuery.Triangle(o, d, vertices[indices[3 * t]], vertices[indices[3 * t + 1]], vertices[indices[3 * t + 2]]);
                    if (h > 0f && h < best && h < limit)
                        best = h;
                }
                continue;
            }
            if (top + 2 > stack.Length)
                continue;
            stack[top++] = node.Left;
            stack[top++] = node.Left + 1;
        }
        return best;
    }
}
