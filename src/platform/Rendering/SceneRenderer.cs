/*
 * Turns the scene graph into one frame of draw calls. Draw walks both scenes into flat lists,
 * picks the camera, sets the culling view, re-merges static chunks if the static set changed, then
 * draws opaque geometry, particles and transparent geometry. One raylib material serves as scratch
 * space: Apply fills it just before the draws that use it. GPU meshes are cached on their Mesh by
 * Upload, while merged chunks own theirs. WarmUp runs the same upload and draw paths ahead of
 * play, and Dispose frees both kinds of mesh.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RCamera = Raylib_cs.Camera3D;
using RMaterial = Raylib_cs.Material;

namespace Groundwork.Platform;

/// <summary>Counts of the last frame drawn.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public long Vertices;
    /// <summary>
    /// Counts moving renderers before culling; static ones show up only through StaticBatches.
    /// </summary>
    public int Renderers;
    public int Culled;
    public int StaticBatches;
    public int Particles;
}

/// <summary>
/// Draws the 3D scene graph with raylib. Poses are in our left-handed convention and GPU space is right-handed,
/// so every pose handed over is mirrored in Z: meshes are uploaded mirrored (with reversed winding), model
/// matrices become S*M*S with S = diag(1, 1, -1), and the camera's position, target and up are mirrored.
/// Static renderers are merged per material and 40 m ground cell into a few big meshes; moving renderers that
/// share a mesh and a material are drawn instanced; everything is culled against the camera's view first.
/// Built and used only by the desktop host, never headless.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const float CellSize = 40f;

    private struct Item
    {
        public MeshRenderer Renderer;
        public Matrix4x4 World;
    }

    private sealed class Group
    {
        /// <summary>
        /// Shared with the mesh's GpuHandle, so a group does not unload it.
        /// </summary>
        public GpuMesh Gpu = null!;
        public Material Material = null!;
        /// <summary>
        /// Already mirrored and transposed for raylib. Only the first Count entries belong to the
        /// current frame; the array keeps its size between frames.
        /// </summary>
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        /// <summary>
        /// True while the group is listed in usedGroups, which keeps it from being listed twice.
        /// </summary>
        public bool Used;
    }

    // The static renderers of one material in one ground cell, merged into one mesh.
    private sealed class StaticChunk
    {
        public (Material, int, int) Key;
        public Material Material = null!;
        public GpuMesh Gpu = null!;
        public readonly List<Item> Items = new();
        /// <summary>
        /// ChunkSignature of the items at the last merge. It means something only while Built is
        /// true, as does Gpu.
        /// </summary>
        public int Signature;
        public bool Built;
    }

    private readonly LitShader shader;
    /// <summary>
    /// Not readonly, because Apply assigns to its fields.
    /// </summary>
    private RMaterial material;
    private readonly GpuTextures textures;
    /// <summary>
    /// The meshes whose GpuHandle was set by Upload here, kept so that Dispose can unload them and
    /// clear the handle.
    /// </summary>
    private readonly List<Mesh> uploadedMeshes = new();
    private readonly List<Item> dynamicItems = new(1024);
    private readonly List<Item> staticItems = new(1024);
    private readonly List<Camera> cameras = new();
    private readonly List<ParticleEmitter> emitters = new();
    private DirectionalLight? light;
    private readonly Dictionary<(Mesh, Material), Group> groups = new();
    private readonly List<Group> usedGroups = new();
    private readonly List<StaticChunk> chunks = new();
    private readonly Dictionary<(Material, int, int), StaticChunk> chunkByKey = new();
    private readonly GpuMeshBuilder staticBuilder = new();
    /// <summary>
    /// Signature of the whole static set at the last rebuild; staticBuilt tells a real value from
    /// the initial 0.
    /// </summary>
    private int staticSignature;
    private bool staticBuilt;
    private Matrix4x4[] particleTransforms = new Matrix4x4[256];
    private readonly Material particleMaterial = new(Color.White);

    // The view of the frame, in our convention.
    private Vector3 camPos, camFwd, camRight, camUp;
    private float near, far;
    private ViewVolume view;

    public RenderStats Stats;

    public SceneRenderer(GpuTextures textures)
    {
        this.textures = textures;
        shader = new LitShader();
        // This allocates the map array that Apply writes through and Dispose frees.
        material = Raylib.LoadMaterialDefault();
    }

    public Camera? ActiveCamera { get; private set; }

    /// <summary>
    /// The order matters: picking the camera, the static signature and the draw passes all read the
    /// lists that Collect fills, and culling reads the view that SetView makes.
    /// </summary>
    public void Draw(SceneManager scenes, int width, int height)
    {
        Stats = default;
        Collect(scenes);
        ActiveCamera = PickCamera();
        // The Max keeps a window of height 0 from giving an infinite or undefined aspect.
        SetView(ActiveCamera, width / (float)Math.Max(1, height));
        Color clear = ActiveCamera?.ClearColor ?? new Color(0.53f, 0.75f, 0.92f);
        Raylib.ClearBackground(ToRl(clear));

        // Computed each frame but cheap next to a merge, which happens only when the value differs
        // from the last one.
        int sig = Signature();
        if (!staticBuilt || sig != staticSignature)
            RebuildStatic(sig);

        // raylib wants a point to look at rather than a direction, so the target is one unit ahead
        // of the camera.
        var cam = new RCamera
        {
            Position = Mirror(camPos),
            Target = Mirror(camPos + camFwd),
            Up = Mirror(camUp),
            FovY = ActiveCamera?.FieldOfView ?? 60f,
            Projection = CameraProjection.Perspective,
        };
        // Must come before BeginMode3D, which builds its projection from the clip planes set at
        // that moment.
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(cam);

        // Without a light in the scene, a fixed slanting white light is used, with fog density 0.
        Vector3 lightDir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        Color lc = light?.Color ?? Color.White;
        float li = light?.Intensity ?? 1f;
        Color amb = light?.Ambient ?? new Color(0.45f, 0.47f, 0.52f);
        Color fog = light?.FogColor ?? clear;
        shader.SetFrame(Mirror(lightDir), new Vector3(lc.R, lc.G, lc.B) * li, new Vector3(amb.R, amb.G, amb.B),
            new Vector3(fog.R, fog.G, fog.B), light?.FogDensity ?? 0f, Mirror(camPos));

        // Opaque surfaces go first so that transparent ones can blend over them.
        // DrawDynamic(false) must also run before DrawDynamic(true), because only the opaque call
        // sorts the moving renderers into groups.
        DrawStatic(false);
        DrawDynamic(false);
        DrawParticles();
        DrawStatic(true);
        DrawDynamic(true);

        Raylib.EndMode3D();
        // Puts back raylib's default planes, so 3D drawing elsewhere does not inherit this
        // camera's range.
        Rlgl.SetClipPlanes(0.01, 1000.0);
    }

    private readonly Material warmMaterial = new(Color.White) { Name = "warm-up" };
    /// <summary>
    /// Two entries, because DrawGroup takes the instanced path only when the count is not 1.
    /// </summary>
    private readonly Matrix4x4[] warmTransforms = { Matrix4x4.Identity, Matrix4x4.Identity };

    /// <summary>
    /// Uploads and draws once, plain and instanced, each mesh and texture in <paramref name="uses"/>' new lists,
    /// into whatever is bound (the window's back buffer, drawn over by the next frame): what the first frame of
    /// play would otherwise meet first. Call outside BeginDrawing/EndDrawing.
    /// </summary>
    public void WarmUp(SceneManager scenes, FirstUses uses, int width, int height)
    {
        // Covers both scenes that Collect walks, since their renderers share one group table.
        MakeGroups(scenes.Active);
        MakeGroups(scenes.Persistent);
        // The merged meshes of what stands still, as the scene stands now: the first frame then rebuilds only the
        // cells its own starts change (merging a whole level took ~10 ms).
        Collect(scenes);
        int sig = Signature();
        if (!staticBuilt || sig != staticSignature)
            RebuildStatic(sig);
        // No scene camera is used here, so this picks the fixed fallback view with its 60 degree
        // field, which the raylib camera below repeats.
        SetView(null, width / (float)Math.Max(1, height));
        var cam = new RCamera { Position = Mirror(camPos), Target = Mirror(camPos + camFwd), Up = Mirror(camUp), FovY = 60f, Projection = CameraProjection.Perspective };
        Raylib.BeginMode3D(cam);
        warmMaterial.MainTexture = null;
        for (int i = 0; i < uses.NewMeshes.Count; i++)
        {
            GpuMesh g = Upload(uses.NewMeshes[i]);
            // Count 1 goes through the plain shader and count 2 through the instanced one, so both
            // are exercised with this mesh.
            DrawGroup(g, warmMaterial, warmTransforms, 1);
            DrawGroup(g, warmMaterial, warmTransforms, 2);
        }
        // The textures only need some surface to be drawn on, and the box serves for all of them.
        GpuMesh box = Upload(Primitives.Box);
        WarmTextures(uses.NewTextures, box);
        WarmTextures(uses.MadeLater, box);
        warmMaterial.MainTexture = null;
        Raylib.EndMode3D();
        // Sends out what raylib still has queued, since this runs outside BeginDrawing/EndDrawing
        // and no frame end follows to do it.
        Rlgl.DrawRenderBatchActive();
    }

    // The instancing groups of every moving renderer, switched on or not, so that none is made in a frame of play.
    private void MakeGroups(Scene scene)
    {
        IReadOnlyList<GameObject> roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            MakeGroupsDeep(roots[i]);
    }

    /// <summary>
    /// Unlike CollectDeep, this does not test ActiveSelf or Enabled, so objects that are switched
    /// on later already have their group.
    /// </summary>
    private void MakeGroupsDeep(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer { IsStatic: false, Mesh: { } mesh } r && mesh.Indices.Length > 0)
            {
                // The fallback must be the same object as in DrawDynamic, or the group would sit
                // under a key that no frame looks up.
                Material mat = r.Material ?? particleMaterial;
                if (!groups.ContainsKey((mesh, mat)))
                    groups[(mesh, mat)] = new Group { Gpu = Upload(mesh), Material = mat };
            }
        IReadOnlyList<Transform> ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
            MakeGroupsDeep(ch[i].GameObject);
    }

    private void WarmTextures(List<Texture> list, GpuMesh box)
    {
        for (int i = 0; i < list.Count; i++)
        {
            warmMaterial.MainTexture = list[i];
            DrawGroup(box, warmMaterial, warmTransforms, 1);
            DrawGroup(box, warmMaterial, warmTransforms, 2);
        }
    }

    /// <summary>
    /// Clear keeps the capacity of the lists, so a steady scene does not allocate here. The active
    /// scene is walked before the persistent one, so its light is taken first, and its cameras win
    /// ties in priority.
    /// </summary>
    private void Collect(SceneManager scenes)
    {
        dynamicItems.Clear();
        staticItems.Clear();
        cameras.Clear();
        emitters.Clear();
        light = null;
        CollectScene(scenes.Active);
        CollectScene(scenes.Persistent);
    }

    private void CollectScene(Scene s)
    {
        IReadOnlyList<GameObject> roots = s.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            CollectDeep(roots[i], Matrix4x4.Identity, true);
    }

    private void CollectDeep(GameObject go, Matrix4x4 parent, bool isRoot)
    {
        // Returning here also skips the children, so an inactive or destroyed parent hides its
        // whole subtree.
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        Transform t = go.Transform;
        // With row vectors the factors apply from left to right: scale, rotation, translation,
        // then the parent. A child at (1, 0, 0) under an unrotated parent of scale 2 at (10, 0, 0)
        // lands at (12, 0, 0).
        Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        Matrix4x4 world = isRoot ? local : local * parent;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed)
                continue;
            switch (c)
            {
                // A mesh without indices is left out here, so later steps can rely on a non-null
                // mesh that has triangles or at least index data.
                case MeshRenderer r when r.Enabled && r.Mesh != null && r.Mesh.Indices.Length > 0:
                    (r.IsStatic ? staticItems : dynamicItems).Add(new Item { Renderer = r, World = world });
                    break;
                case Camera cam when cam.Enabled:
                    cameras.Add(cam);
                    break;
                // Only the first enabled light met in the walk counts; later ones are ignored.
                case DirectionalLight l when l.Enabled && light == null:
                    light = l;
                    break;
                case ParticleEmitter e when e.Enabled:
                    emitters.Add(e);
                    break;
            }
        }
        IReadOnlyList<Transform> ch = t.Children;
        for (int i = 0; i < ch.Count; i++)
            CollectDeep(ch[i].GameObject, world, false);
    }

    private Camera? PickCamera()
    {
        Camera? best = null;
        // The strict comparison keeps the earlier camera when priorities are equal. With no
        // cameras the result is null, and SetView falls back to a fixed view.
        for (int i = 0; i < cameras.Count; i++)
            if (best == null || cameras[i].Priority > best.Priority)
                best = cameras[i];
        return best;
    }

    private void SetView(Camera? cam, float aspect)
    {
        if (cam != null)
        {
            Transform t = cam.Transform;
            camPos = t.Position;
            camFwd = t.Forward;
            camRight = t.Right;
            camUp = t.Up;
            // Keeps near above 0 and far beyond near whatever the camera says: clips of 0 and 0
            // become 0.01 and 0.11.
            near = MathF.Max(0.01f, cam.NearClip);
            far = MathF.Max(near + 0.1f, cam.FarClip);
        }
        else
        {
            // The fallback stands at (0, 6, -12) and looks at the origin.
            camPos = new Vector3(0, 6, -12);
            camFwd = Vector3.Normalize(-camPos);
            // This order of factors suits the left-handed convention: for a forward of +Z, Y x Z
            // gives +X as right, and Z x X below gives +Y as up.
            camRight = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, camFwd));
            camUp = Vector3.Cross(camFwd, camRight);
            near = 0.1f;
            far = 1000f;
        }
        // The default of 60 must agree with the FovY handed to raylib, or culling would work with
        // another view than the one drawn.
        view = new ViewVolume(camPos, camFwd, camRight, camUp, cam?.FieldOfView ?? 60f, aspect, near, far);
    }

    private bool InView(Vector3 centre, float radius) => view.Contains(centre, radius);

    private static void Sphere(Bounds b, Matrix4x4 world, out Vector3 centre, out float radius)
    {
        centre = Vector3.Transform(b.Center, world);
        // With row vectors, the length of each of the first three rows is the scale along that
        // local axis; rotation does not change it.
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        Vector3 e = b.Extents * new Vector3(sx, sy, sz);
        // The length of the scaled extents reaches from the centre to a corner. Extents (1, 2, 2)
        // at scale 2 become (2, 4, 4), giving a radius of 6.
        radius = e.Length();
    }

    /// <summary>
    /// Hashes which renderers, meshes and materials make up the static set, in order, by object
    /// identity. Poses are left out, so moving a static renderer does not by itself cause a
    /// rebuild; swapping its mesh or material does.
    /// </summary>
    private int Signature()
    {
        var h = new HashCode();
        h.Add(staticItems.Count);
        for (int i = 0; i < staticItems.Count; i++)
        {
            MeshRenderer r = staticItems[i].Renderer;
            h.Add(RuntimeHelpers.GetHashCode(r));
            h.Add(RuntimeHelpers.GetHashCode(r.Mesh));
            h.Add(RuntimeHelpers.GetHashCode(r.Material));
        }
        return h.ToHashCode();
    }

    // PERF: when the static set changes (a group switched on or off), only the chunks whose renderers changed are
    // merged again, through one builder whose buffers are kept, so a change costs its own chunks and no garbage.
    private void RebuildStatic(int signature)
    {
        // Only the item lists are emptied. The chunks stay, with their old meshes and signatures,
        // so that unchanged ones can be recognised below.
        for (int i = 0; i < chunks.Count; i++)
            chunks[i].Items.Clear();
        for (int i = 0; i < staticItems.Count; i++)
        {
            Item it = staticItems[i];
            Material m = it.Renderer.Material ?? particleMaterial;
            Sphere(it.Renderer.Mesh!.Bounds, it.World, out Vector3 c, out _);
            // Floor, not a plain cast, gives negative positions their own cells: x = -5 gives
            // -0.125 and cell -1, where a cast would give 0 and join it to the cell on the other
            // side. The centre of the bounds decides, so a mesh that crosses a border still
            // belongs to one cell.
            var key = (m, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
            if (!chunkByKey.TryGetValue(key, out StaticChunk? chunk))
            {
                chunk = new StaticChunk { Key = key, Material = m };
                chunkByKey[key] = chunk;
                chunks.Add(chunk);
            }
            chunk.Items.Add(it);
        }
        // Runs backwards because RemoveAt shifts the later chunks down, and those have been
        // handled by then.
        for (int i = chunks.Count - 1; i >= 0; i--)
        {
            StaticChunk c = chunks[i];
            if (c.Items.Count == 0)
            {
                // The chunk owns its merged mesh, so it must be unloaded before the last reference
                // to it goes.
                if (c.Built)
                    c.Gpu.Unload();
                chunkByKey.Remove(c.Key);
                chunks.RemoveAt(i);
                continue;
            }
            int sig = ChunkSignature(c.Items);
            // The same renderers and meshes as at the last merge, so the mesh on the GPU is kept.
            if (c.Built && sig == c.Signature)
                continue;
            if (c.Built)
                c.Gpu.Unload();
            // Append bakes each world matrix into the vertices, which is why DrawStatic can draw
            // with the identity.
            for (int k = 0; k < c.Items.Count; k++)
                staticBuilder.Append(c.Items[k].Renderer.Mesh!, c.Items[k].World);
            // Finish also resets the builder's target and bounds, so the next chunk starts empty.
            c.Gpu = staticBuilder.Finish();
            c.Signature = sig;
            c.Built = true;
        }
        staticSignature = signature;
        staticBuilt = true;
    }

    /// <summary>
    /// The material need not be hashed, because it is part of the chunk's key: a renderer given
    /// another material moves to another chunk.
    /// </summary>
    private static int ChunkSignature(List<Item> items)
    {
        var h = new HashCode();
        h.Add(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            h.Add(RuntimeHelpers.GetHashCode(items[i].Renderer));
            h.Add(RuntimeHelpers.GetHashCode(items[i].Renderer.Mesh));
        }
        return h.ToHashCode();
    }

    /// <summary>
    /// Judged by the alpha of the material's colour alone. The same test serves both passes, so a
    /// material is drawn in exactly one of them.
    /// </summary>
    private static bool IsTransparent(Material m) => m.Color.A < 0.999f;

    private void DrawStatic(bool transparent)
    {
        for (int i = 0; i < chunks.Count; i++)
        {
            StaticChunk c = chunks[i];
            if (IsTransparent(c.Material) != transparent)
                continue;
            // These bounds are already in world space, in our convention, so they can be tested
            // against the view directly.
            Bounds b = c.Gpu.Bounds;
            if (!InView(b.Center, b.Extents.Length()))
                continue;
            Apply(c.Material, false);
            for (int p = 0; p < c.Gpu.Parts.Count; p++)
            {
                Raylib.DrawMesh(c.Gpu.Parts[p], material, Matrix4x4.Identity);
                Stats.DrawCalls++;
                Stats.Vertices += c.Gpu.Parts[p].VertexCount;
            }
            Stats.StaticBatches++;
        }
    }

    /// <summary>
    /// The opaque call culls and groups the moving renderers of both kinds; the transparent call
    /// only draws from those groups. Calling it with true alone would draw the previous frame's
    /// groups.
    /// </summary>
    private void DrawDynamic(bool transparent)
    {
        if (!transparent)
        {
            // Only last frame's groups can hold old counts, so the others need no reset.
            for (int i = 0; i < usedGroups.Count; i++)
            {
                usedGroups[i].Count = 0;
                usedGroups[i].Used = false;
            }
            usedGroups.Clear();
            for (int i = 0; i < dynamicItems.Count; i++)
            {
                Item it = dynamicItems[i];
                Mesh mesh = it.Renderer.Mesh!;
                Sphere(mesh.Bounds, it.World, out Vector3 centre, out float radius);
                Stats.Renderers++;
                if (!InView(centre, radius))
                {
                    Stats.Culled++;
                    continue;
                }
                Material mat = it.Renderer.Material ?? particleMaterial;
                var key = (mesh, mat);
                // A miss may also empty the whole table, but only while no group is in use yet
                // this frame, so a group being filled is not replaced by a second one under the
                // same key.
                if (!groups.TryGetValue(key, out Group? g))
                {
                    // Materials of scenes left behind would pile up; the GPU meshes stay with their meshes.
                    if (groups.Count > 4096 && usedGroups.Count == 0)
                        groups.Clear();
                    g = new Group { Gpu = Upload(mesh), Material = mat };
                    groups[key] = g;
                }
                if (!g.Used)
                {
                    g.Used = true;
                    usedGroups.Add(g);
                }
                if (g.Count == g.Transforms.Length)
                    Array.Resize(ref g.Transforms, g.Count * 2);
                // raylib expects the translation in the fourth column, while our row-vector
                // matrices hold it in the fourth row, hence the transpose. A position of (3, 4, 5)
                // becomes (3, 4, -5) in that column.
                g.Transforms[g.Count++] = Matrix4x4.Transpose(ToGpu(it.World));
            }
        }
        for (int i = 0; i < usedGroups.Count; i++)
        {
            Group g = usedGroups[i];
            if (IsTransparent(g.Material) != transparent)
                continue;
            DrawGroup(g.Gpu, g.Material, g.Transforms, g.Count);
        }
    }

    /// <summary>
    /// Expects a count of at least 1 and transforms that are already mirrored and transposed. Only
    /// the first count entries are used, so the array may be longer. A single object takes the
    /// plain shader, anything more the instanced one, with one draw call per mesh part either way.
    /// </summary>
    private void DrawGroup(GpuMesh gpu, Material mat, Matrix4x4[] transforms, int count)
    {
        if (count == 1)
        {
            Apply(mat, false);
            for (int p = 0; p < gpu.Parts.Count; p++)
            {
                Raylib.DrawMesh(gpu.Parts[p], material, transforms[0]);
                Stats.DrawCalls++;
                Stats.Vertices += gpu.Parts[p].VertexCount;
            }
            return;
        }
        Apply(mat, true);
        for (int p = 0; p < gpu.Parts.Count; p++)
        {
            Raylib.DrawMeshInstanced(gpu.Parts[p], material, transforms, count);
            Stats.DrawCalls++;
            // The cast comes before the multiplication, so a large product does not overflow an
            // int.
            Stats.Vertices += (long)gpu.Parts[p].VertexCount * count;
        }
    }

    private void DrawParticles()
    {
        GpuMesh cube = Upload(Primitives.Box);
        for (int i = 0; i < emitters.Count; i++)
        {
            ParticleEmitter e = emitters[i];
            ReadOnlySpan<Particle> ps = e.Particles;
            int n = ps.Length;
            if (n == 0)
                continue;
            // Grows to at least double: 300 particles replace 256 places with 512, and 1000 with
            // 1000. The old contents are not copied, because each emitter writes its transforms
            // afresh.
            if (particleTransforms.Length < n)
                particleTransforms = new Matrix4x4[Math.Max(n, particleTransforms.Length * 2)];
            float size = MathF.Max(0.005f, e.StartSize);
            int k = 0;
            for (int j = 0; j < n; j++)
            {
                Vector3 p = ps[j].Position;
                // A unit cube's corner is about 0.866 of its edge from the centre, so using the
                // edge length as the radius covers the whole cube.
                if (!InView(p, size))
                    continue;
                Matrix4x4 w = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p);
                // k advances only for visible particles, so the transforms stay packed from index
                // 0, as DrawGroup needs.
                particleTransforms[k++] = Matrix4x4.Transpose(ToGpu(w));
            }
            if (k == 0)
                continue;
            // Set just before the draw because all emitters share this material, and Apply reads
            // the colour inside DrawGroup.
            particleMaterial.Color = e.Color;
            DrawGroup(cube, particleMaterial, particleTransforms, k);
            Stats.Particles += k;
        }
    }

    /// <summary>
    /// Loads one of our materials into the shared raylib material and its shader. It has to run
    /// before the draws that use it, since the next call overwrites everything set here.
    /// </summary>
    private unsafe void Apply(Material m, bool instanced)
    {
        material.Shader = instanced ? shader.Instanced : shader.Plain;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        // Get uploads the texture on first use and refreshes it if its version changed. An
        // untextured material gets the white texture, so the one left by the previous material
        // does not show.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.MainTexture != null ? textures.Get(m.MainTexture) : GpuTextures.White;
        Vector2 off = m.MainTextureOffset, sc = m.MainTextureScale;
        shader.SetMaterial(instanced, new Vector4(sc.X, sc.Y, off.X, off.Y), m.Unlit);
    }

    private GpuMesh Upload(Mesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh g)
            return g;
        var b = new GpuMeshBuilder();
        // The identity keeps the vertices in the mesh's own space, apart from the mirroring, so
        // one upload serves objects at different poses.
        b.Append(mesh, Matrix4x4.Identity);
        g = b.Finish();
        mesh.GpuHandle = g;
        uploadedMeshes.Add(mesh);
        return g;
    }

    /// <summary>A world matrix of ours as the GPU sees it: S*M*S.</summary>
    public static Matrix4x4 ToGpu(Matrix4x4 m)
    {
        // Multiplying by S on both sides negates the third row and the third column. M33 lies in
        // both, is negated twice, and so is not touched.
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }

    /// <summary>
    /// Serves points and directions alike, and applying it twice gives the input back.
    /// </summary>
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Clamping after the rounding keeps colours outside 0 to 1 from wrapping in the byte cast: 1.2
    /// becomes 306 and then 255, and 0.5 becomes 128.
    /// </summary>
    internal static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>
    /// The textures object was handed in by the caller and is not disposed here.
    /// </summary>
    public unsafe void Dispose()
    {
        foreach (StaticChunk c in chunks)
            if (c.Built)
                c.Gpu.Unload();
        chunks.Clear();
        chunkByKey.Clear();
        foreach (Mesh m in uploadedMeshes)
        {
            (m.GpuHandle as GpuMesh)?.Unload();
            // Cleared so that a mesh that outlives this renderer, such as a shared primitive, is
            // uploaded again by the next one instead of being drawn from freed buffers.
            m.GpuHandle = null;
        }
        uploadedMeshes.Clear();
        // The groups point at the meshes just unloaded, so they are only dropped; unloading them
        // too would free the same buffers twice.
        groups.Clear();
        shader.Unload();
        // The default material's shader and texture belong to raylib; only its map array is ours.
        Raylib.MemFree(material.Maps);
    }
}
