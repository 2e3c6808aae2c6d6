using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// Pose and place in the hierarchy of one scene object. Axis and Euler conventions: see <see cref="Rotations"/>.
/// World values are derived from the parent chain on every read; the trees of a level are shallow, and
/// keeping no cached world state means a reparent or a physics write can never leave a stale pose behind.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    // The Euler angles last assigned, so that a set-then-read returns what was set (wrapped to [0, 360))
    // instead of an equivalent triple decoded from the quaternion.
    private Vector3 eulerHint;
    private Quaternion eulerHintRotation;
    private bool eulerHintValid;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public Transform Root => Parent == null ? this : Parent.Root;

    /// <summary>Bumped on every pose change of this transform (not of its parents); lets caches notice edits.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Bumped with every pose change or reparent of this transform or of anything below it. Unchanged on a root,
    /// it tells a cache that nothing in that whole tree has moved, without visiting the tree.
    /// </summary>
    public long SubtreeVersion { get; private set; }

    private void Changed()
    {
        Version++;
        for (Transform? t = this; t != null; t = t.Parent)
            t.SubtreeVersion++;
    }

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    // Index loops over the concrete list do not box an enumerator.
    internal List<Transform> ChildList => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            Quaternion q = Quaternion.Normalize(value);
            // Writing back the rotation the Euler angles stand for (a reparent under an unrotated parent, a copy)
            // keeps them; any real turn drops them. Compared with the rotation of the angles, not the last value,
            // so that many tiny turns cannot creep away under a stale triple.
            if (eulerHintValid && !Rotations.SameRotation(q, eulerHintRotation, 1e-6f))
                eulerHintValid = false;
            localRotation = q;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => eulerHintValid ? eulerHint : Rotations.ToEuler(localRotation);
        set
        {
            localRotation = Rotations.FromEuler(value);
            eulerHint = Rotations.Wrap360(value);
            eulerHintRotation = localRotation;
            eulerHintValid = true;
            Changed();
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in [0, 360); under unrotated parents it reads back as set.</summary>
    public Vector3 EulerAngles
    {
        get => ParentsUnrotated() ? LocalEulerAngles : Rotations.ToEuler(Rotation);
        set
        {
            if (ParentsUnrotated()) LocalEulerAngles = value;
            else Rotation = Rotations.FromEuler(value);
        }
    }

    private bool ParentsUnrotated()
    {
        for (Transform? p = Parent; p != null; p = p.Parent)
            if (!Rotations.SameRotation(p.localRotation, Quaternion.Identity, 1e-7f))
                return false;
        return true;
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return Parent == null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    /// <summary>Rotates a direction from local to world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 InverseTransformVector(Vector3 world)
    {
        Vector3 v = Parent == null ? world : Parent.InverseTransformVector(world);
        v = Vector3.Transform(v, Quaternion.Inverse(localRotation));
        return new Vector3(Div(v.X, localScale.X), Div(v.Y, localScale.Y), Div(v.Z, localScale.Z));
    }

    /// <summary>Local to world for a vector, with scale and rotation but no translation.</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        Vector3 v = Vector3.Transform(local * localScale, localRotation);
        return Parent == null ? v : Parent.TransformVector(v);
    }

    /// <summary>Moves by <paramref name="delta"/> given in this object's own axes.</summary>
    public void Translate(Vector3 delta) => Position += TransformDirection(delta);

    public void TranslateWorld(Vector3 delta) => Position += delta;

    /// <summary>Turns about this object's own axes by the Euler angles given (Z, X, Y order, as everywhere).</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Rotations.FromEuler(eulerDegrees);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    /// <summary>Turns about one of this object's own axes.</summary>
    public void Rotate(Vector3 localAxis, float degrees) => LocalRotation = localRotation * Rotations.AngleAxis(degrees, localAxis);

    /// <summary>Turns about an axis given in world space, through the object's own position.</summary>
    public void RotateWorld(Vector3 worldAxis, float degrees) => Rotation = Rotations.AngleAxis(degrees, worldAxis) * Rotation;

    /// <summary>Turns about a world axis through a world point; position and rotation both follow.</summary>
    public void RotateAround(Vector3 worldPoint, Vector3 worldAxis, float degrees)
    {
        Quaternion q = Rotations.AngleAxis(degrees, worldAxis);
        Position = worldPoint + Vector3.Transform(Position - worldPoint, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        Vector3 dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f)
            return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Reparents. With <paramref name="worldPositionStays"/> the world position, rotation and (as far as it can be
    /// expressed) scale are kept; without it the local values are kept and the world pose follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        if (GameObject.IsDestroyed || GameObject.Destroying)
            return;
        if (parent != null && (parent.GameObject.IsDestroyed || parent.GameObject.Destroying))
            throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of destroyed object '{parent.GameObject.Name}'.");
        for (Transform? p = parent; p != null; p = p.Parent)
            if (p == this)
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent!.GameObject.Name}'.");

        bool wasLive = Engine.HasCurrent && Engine.Current.Lifecycle.IsLive(GameObject);
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        // The tree being left learns of it as well as the one joined.
        for (Transform? t = Parent; t != null; t = t.Parent)
            t.SubtreeVersion++;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        SceneStructure.Changed(GameObject.Scene.Engine);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Changed();
        GameObject.Scene.Engine.HierarchyChanges++;
        GameObject.OnParentChanged(wasLive);
    }

    /// <summary>The first direct child with this name, or a descendant by a path such as "Body/Arm/Bucket".</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform? current = this;
        ReadOnlySpan<char> rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            List<Transform> list = current.children;
            for (int i = 0; i < list.Count; i++)
            {
                GameObject child = list[i].GameObject;
                if (!child.IsDestroyed && part.SequenceEqual(child.Name.AsSpan()))
                {
                    next = list[i];
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
            if (slash < 0)
                return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The place of this object among its siblings (or among the roots of its scene).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }
        List<Transform> list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        SceneStructure.Changed(GameObject.Scene.Engine);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.Parent)
            if (t == other)
                return true;
        return false;
    }

    public int GetSiblingIndex() => Parent == null ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0 : Parent.children.IndexOf(this);

    internal void CopyLocalPose(Transform src)
    {
        localPosition = src.localPosition;
        localRotation = src.localRotation;
        localScale = src.localScale;
        eulerHint = src.eulerHint;
        eulerHintRotation = src.eulerHintRotation;
        eulerHintValid = src.eulerHintValid;
        Changed();
    }

    internal void RemoveChildInternal(Transform child)
    {
        children.Remove(child);
        SceneStructure.Changed(GameObject.Scene.Engine);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public override string ToString() => $"{GameObject.Name} {Position}";
}
