using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// What the window has drawn at least once. A mesh or texture is uploaded the first time it is drawn, and a
/// software renderer builds the code for a combination of shader, texture and sampler state the first time it
/// meets it: a frame that draws something for the first time can take tens of milliseconds. So while a scene's
/// loading panel is still up, the window notes everything the scene could draw (every mesh and material, every
/// image and text size of its interface, shown or not) and draws each once off-screen; a frame of play then
/// meets nothing new. Works headless: a test asks whether a frame would draw anything not noted while the scene
/// was built.
/// </summary>
public sealed class FirstUses
{
    /// <summary>The kinds of interface drawing that take a path of their own.</summary>
    public enum UiKind { Rect, Image, Text, OutlinedText, ClippedText, Radial, Slider, Toggle, KeyHint }

    private readonly HashSet<Mesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<int> variants = new();
    private readonly List<Texture> alive = new();
    private long builtUpTo = long.MaxValue;
    private readonly HashSet<int> textSizes = new();
    private readonly bool[] uiKinds = new bool[Enum.GetValues<UiKind>().Length];

    /// <summary>Things noted for the first time since the last <see cref="TakeNew"/>, in the order met.</summary>
    public List<Mesh> NewMeshes { get; } = new();

    /// <summary>Textures first drawn that were there when everything was noted (those made since are <see cref="MadeLater"/>).</summary>
    public List<Texture> NewTextures { get; } = new();

    /// <summary>
    /// Shader and sampler combinations first met: the 3D pass's plain or instanced shader, or the interface's,
    /// with no texture or a texture sampled with or without mipmaps, repeating or clamped.
    /// </summary>
    public List<int> NewVariants { get; } = new();

    /// <summary>Textures first drawn that were made after everything was noted (a downloaded picture): nothing could draw them sooner.</summary>
    public List<Texture> MadeLater { get; } = new();

    public List<int> NewTextSizes { get; } = new();

    public List<UiKind> NewUiKinds { get; } = new();

    /// <summary>How many things were first noted since the last <see cref="TakeNew"/>.</summary>
    public int NewCount => NewMeshes.Count + NewTextures.Count + NewVariants.Count + NewTextSizes.Count + NewUiKinds.Count;

    /// <summary>Forgets which things were new (they stay noted).</summary>
    public void TakeNew()
    {
        NewMeshes.Clear();
        NewTextures.Clear();
        NewVariants.Clear();
        MadeLater.Clear();
        NewTextSizes.Clear();
        NewUiKinds.Clear();
    }

    /// <summary>
    /// A mesh drawn with a material (null: the plain white one particles use), plain or instanced. A static one is
    /// drawn merged with its neighbours, so its own mesh is never uploaded.
    /// </summary>
    public void Note(Mesh mesh, Material? material, bool isStatic = false)
    {
        if (!isStatic && meshes.Add(mesh))
            NewMeshes.Add(mesh);
        Texture? t = material?.MainTexture;
        if (t != null)
            Note(t);
        int sampler = Sampler(t);
        NoteVariant(sampler * 2);
        NoteVariant(sampler * 2 + 1);
    }

    /// <summary>A texture drawn by the interface.</summary>
    public void NoteUiTexture(Texture texture)
    {
        Note(texture);
        NoteVariant(UiVariants + Sampler(texture));
    }

    private const int UiVariants = 100;

    private void Note(Texture texture)
    {
        if (!textures.Add(texture))
            return;
        if (texture.Serial > builtUpTo)
            MadeLater.Add(texture);
        else
            NewTextures.Add(texture);
    }

    private void NoteVariant(int key)
    {
        if (variants.Add(key))
            NewVariants.Add(key);
    }

    /// <summary>How the window samples a texture (as it uploads it): 0 for none, then mipmapped or not, repeating or not.</summary>
    public static int Sampler(Texture? t)
    {
        if (t == null)
            return 0;
        bool pow2 = (t.Width & (t.Width - 1)) == 0 && (t.Height & (t.Height - 1)) == 0 && t.Width >= 8;
        return 1 + (pow2 ? 2 : 0) + (t.Repeat ? 1 : 0);
    }

    public void NoteTextSize(float pixels)
    {
        int size = (int)MathF.Round(MathF.Max(6f, pixels));
        if (textSizes.Add(size))
            NewTextSizes.Add(size);
    }

    public void Note(UiKind kind)
    {
        if (!uiKinds[(int)kind])
        {
            uiKinds[(int)kind] = true;
            NewUiKinds.Add(kind);
        }
    }

    /// <summary>
    /// Everything the scenes could draw in a window of this size: every renderer and emitter, switched on or not,
    /// and every widget of every canvas, shown or not, at the sizes its text may take.
    /// </summary>
    public void NoteEverything(SceneManager scenes, Vector2 screen)
    {
        float scale = UiLayout.ScaleFor(screen, UiLayout.Reference);
        NoteTree(scenes.Active, scale);
        NoteTree(scenes.Persistent, scale);
        // Pictures a widget may be given later (another arrow of a compass) are about already.
        builtUpTo = Texture.LastSerial;
        Texture.Alive(alive);
        for (int i = 0; i < alive.Count; i++)
            NoteUiTexture(alive[i]);
        alive.Clear();
        NoteVariant(UiVariants);
    }


    private void NoteTree(Scene scene, float scale)
    {
        IReadOnlyList<GameObject> roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            NoteDeep(roots[i], scale);
    }

    private void NoteDeep(GameObject go, float scale)
    {
        if (go.IsDestroyed)
            return;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer { Mesh: { } mesh } r when mesh.Indices.Length > 0:
                    Note(mesh, r.Material, r.IsStatic);
                    break;
                case ParticleEmitter:
                    Note(Primitives.Box, null);
                    break;
                case Image img:
                    if (img.Sprite != null)
                    {
                        NoteUiTexture(img.Sprite);
                        Note(UiKind.Image);
                    }
                    else
                        Note(UiKind.Rect);
                    if (img.FillMethod == FillMethod.Radial360)
                        Note(UiKind.Radial);
                    break;
                case RawImage raw:
                    if (raw.Texture != null)
                    {
                        NoteUiTexture(raw.Texture);
                        Note(UiKind.Image);
                    }
                    else
                        Note(UiKind.Rect);
                    break;
                case Label label:
                    NoteLabel(label, scale);
                    break;
                case Slider:
                    Note(UiKind.Slider);
                    break;
                case Toggle:
                    Note(UiKind.Toggle);
                    break;
                case Button:
                    Note(UiKind.KeyHint);
                    NoteTextSize(MathF.Max(10f, 14f * scale));
                    break;
            }
        }
        IReadOnlyList<Transform> ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
            NoteDeep(ch[i].GameObject, scale);
    }

    // A label that shrinks to fit may be drawn at any whole size from its least to its own.
    private void NoteLabel(Label label, float scale)
    {
        Note(label.ClipToRect ? UiKind.ClippedText : label.Outline.A > 0f ? UiKind.OutlinedText : UiKind.Text);
        float top = label.FontSize;
        float least = label.MinFontSize > 0f && label.MinFontSize < top ? label.MinFontSize : top;
        for (float size = top; size >= least; size -= 1f)
            NoteTextSize(size * scale);
    }

    /// <summary>What one frame's 3D pass draws (every switched-on renderer, before culling).</summary>
    public void NoteFrameWorld(SceneManager scenes)
    {
        NoteLive(scenes.Active);
        NoteLive(scenes.Persistent);
    }

    private void NoteLive(Scene scene)
    {
        IReadOnlyList<GameObject> roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            NoteLiveDeep(roots[i]);
    }

    private void NoteLiveDeep(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed)
                continue;
            if (c is MeshRenderer { Enabled: true, Mesh: { } mesh } r && mesh.Indices.Length > 0)
                Note(mesh, r.Material, r.IsStatic);
            else if (c is ParticleEmitter { Enabled: true })
                Note(Primitives.Box, null);
        }
        IReadOnlyList<Transform> ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
            NoteLiveDeep(ch[i].GameObject);
    }

    /// <summary>What one frame's interface draws.</summary>
    public void NoteFrameUi(UiDrawList list)
    {
        IReadOnlyList<UiCommand> cmds = list.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            UiCommand c = cmds[i];
            switch (c.Kind)
            {
                case UiCommandKind.Rect:
                    Note(c.Fill == FillMethod.Radial360 ? UiKind.Radial : UiKind.Rect);
                    NoteVariant(UiVariants);
                    break;
                case UiCommandKind.Texture:
                    NoteUiTexture(c.Texture!);
                    Note(c.Fill == FillMethod.Radial360 ? UiKind.Radial : UiKind.Image);
                    break;
                case UiCommandKind.Text:
                    Note(c.Clip ? UiKind.ClippedText : c.Outline.A > 0f ? UiKind.OutlinedText : UiKind.Text);
                    NoteTextSize(c.FontSize);
                    break;
                case UiCommandKind.Slider:
                    Note(UiKind.Slider);
                    break;
                case UiCommandKind.Toggle:
                    Note(UiKind.Toggle);
                    break;
                case UiCommandKind.KeyHint:
                    Note(UiKind.KeyHint);
                    NoteTextSize(MathF.Max(10f, c.FontSize));
                    break;
            }
        }
    }
}
