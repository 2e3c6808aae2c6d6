using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Groundwork.Platform;

/// <summary>Creating, copying, finding and destroying scene objects.</summary>
public static class Objects
{
    private static Engine E => Engine.Current;

    /// <summary>Destroys the object and its subtree between frames.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed || go.DestroyQueued)
            return;
        go.DestroyQueued = true;
        E.Scenes.DestroyQueue.Add(go);
    }

    /// <summary>Removes the component between frames.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || c.DestroyQueued)
            return;
        c.DestroyQueued = true;
        E.Scenes.ComponentDestroyQueue.Add(c);
    }

    /// <summary>Removes the component now. For engine-side work that must not wait for the frame to end.</summary>
    public static void DestroyImmediate(Component? c)
    {
        if (c == null || c.IsDestroyed)
            return;
        DestroyComponentNow(E, c);
    }

    public static void DestroyImmediate(GameObject? go)
    {
        if (go == null || go.IsDestroyed || go.Destroying)
            return;
        DestroyObjectNow(E, go);
    }

    /// <summary>
    /// Keeps <paramref name="go"/> alive across scene loads. An object that has a parent is first taken out to
    /// the top level (its world pose stays), so that only the object asked for survives and not the whole tree
    /// it happens to hang in.
    /// </summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        if (go.IsDestroyed || go.Destroying)
            return;
        if (go.Transform.Parent != null)
            go.Transform.SetParent(null, true);
        E.Scenes.MoveToPersistent(go);
    }

    public static void DontDestroyOnLoad(Component c) => DontDestroyOnLoad(c.GameObject);

    /// <summary>The first component of type T on an active object in the loaded scenes, or null.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => E.Scenes.FindFirst<T>(includeInactive);

    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class => E.Scenes.FindAll(results, includeInactive);

    /// <summary>
    /// A copy of the tree. Without a parent it is a new top-level object with the original's world pose; with a
    /// parent it keeps the original's local pose under it, or its world pose when <paramref name="worldPositionStays"/>.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        return Clone(original, parent, worldPositionStays, null, null, out _);
    }

    /// <summary>A copy placed at a world position and rotation, optionally under a parent.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        return Clone(original, parent, false, position, rotation, out _);
    }

    /// <summary>Copies the whole object of <paramref name="original"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        Clone(original.GameObject, parent, false, null, null, out Dictionary<object, object> map);
        return (T)map[original];
    }

    /// <summary>
    /// Deep copy of an object tree with its components. Fields that point into the copied tree (objects,
    /// transforms, components, delegates bound to them, and arrays, lists, dictionaries and sets of them, also
    /// inside struct fields) are remapped to the copy; fields pointing outside stay as they are (meshes,
    /// materials, other objects of the scene); collections are never shared between original and copy. Other
    /// plain objects are shared. Awake and the rest of the lifecycle run once the whole copy exists.
    /// </summary>
    private static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation, out Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException($"'{original.Name}' is destroyed and cannot be copied.", nameof(original));
        Engine e = E;
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component original, Component copy)>();
        e.Lifecycle.Suspended++;
        GameObject root;
        try
        {
            root = CopyTree(original, null, map, copies);
            if ((parent == null || worldPositionStays) && !position.HasValue)
            {
                // Top level: where the original stands in the world, not its offsets inside its own parent.
                root.Transform.Position = original.Transform.Position;
                if (original.Transform.Parent != null)
                {
                    root.Transform.Rotation = original.Transform.Rotation;
                    root.Transform.LocalScale = original.Transform.LossyScale;
                }
            }
            if (parent != null)
                root.Transform.SetParent(parent, worldPositionStays);
            if (position.HasValue)
                root.Transform.Position = position.Value;
            if (rotation.HasValue)
                root.Transform.Rotation = rotation.Value;
            var remapper = new Remapper(map);
            foreach ((Component _, Component copy) in copies)
                remapper.RemapFields(copy);
            foreach ((Component orig, Component copy) in copies)
                copy.OnCloned(orig);
        }
        finally
        {
            e.Lifecycle.Suspended--;
        }
        e.Lifecycle.ActivateTree(root);
        return root;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var go = new GameObject(src.Name, parent) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf)
            go.SetActive(false);
        go.Transform.CopyLocalPose(src.Transform);
        map[src] = go;
        map[src.Transform] = go.Transform;
        for (int i = 0; i < src.components.Count; i++)
        {
            Component c = src.components[i];
            if (c.IsDestroyed)
                continue;
            Component copy = c.ShallowCopy();
            copy.ResetForCopy();
            map[c] = copy;
            copies.Add((c, copy));
            go.AttachComponent(copy);
        }
        List<Transform> children = src.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].GameObject.IsDestroyed)
                CopyTree(children[i].GameObject, go.Transform, map, copies);
        return go;
    }

    /// <summary>Rewrites references of a fresh copy so they point into the copied tree.</summary>
    private sealed class Remapper
    {
        private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
        private static readonly Dictionary<Type, bool> WalkCache = new();

        private readonly Dictionary<object, object> map;

        public Remapper(Dictionary<object, object> map) => this.map = map;

        public void RemapFields(Component copy)
        {
            foreach (FieldInfo f in FieldsOf(copy.GetType(), stopAtEngineBase: true))
            {
                object? value = f.GetValue(copy);
                if (value == null)
                    continue;
                object? remapped = Remap(value, f.FieldType);
                if (!ReferenceEquals(remapped, value))
                    f.SetValue(copy, remapped);
            }
        }

        private static FieldInfo[] FieldsOf(Type t, bool stopAtEngineBase)
        {
            lock (FieldCache)
            {
                if (FieldCache.TryGetValue(t, out FieldInfo[]? fields))
                    return fields;
                var list = new List<FieldInfo>();
                for (Type? x = t; x != null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
                {
                    // The engine's own bookkeeping (owner, lifecycle flags) is reset by the copy itself.
                    if (stopAtEngineBase && (x == typeof(Component) || x == typeof(Behaviour)))
                        break;
                    foreach (FieldInfo f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (NeedsWalk(f.FieldType))
                            list.Add(f);
                }
                fields = list.ToArray();
                FieldCache[t] = fields;
                return fields;
            }
        }

        /// <summary>Whether a value of this type can hold a reference worth remapping.</summary>
        private static bool NeedsWalk(Type t)
        {
            if (!t.IsValueType)
                return t != typeof(string);
            if (t.IsPrimitive || t.IsEnum || t.IsPointer)
                return false;
            lock (WalkCache)
            {
                if (WalkCache.TryGetValue(t, out bool known))
                    return known;
                WalkCache[t] = false; // breaks cycles through generic struct nesting
                bool any = false;
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    if (f.FieldType != t && NeedsWalk(f.FieldType))
                        any = true;
                WalkCache[t] = any;
                return any;
            }
        }

        private object? Remap(object? value, Type declared)
        {
            if (value == null)
                return null;
            Type t = value.GetType();
            if (t.IsValueType)
                return NeedsWalk(t) ? RemapStruct(value, t) : value;
            if (map.TryGetValue(value, out object? mapped))
                return mapped;
            if (value is string)
                return value;
            if (value is Delegate d)
                return RemapDelegate(d);
            if (value is SceneEvent e)
                return CopyEvent(e);
            if (value is Array arr)
                return CopyArray(arr, t);
            if (t.IsGenericType)
            {
                Type def = t.GetGenericTypeDefinition();
                if (def == typeof(List<>))
                    return CopyList((IList)value, t);
                if (def == typeof(Dictionary<,>))
                    return CopyDictionary((IDictionary)value, t);
                if (def == typeof(HashSet<>))
                    return CopySet(value, t);
            }
            return value;
        }

        // Works on a fresh box, so the caller always gets a different object back and writes it into place,
        // and a box the original still holds is never touched.
        private object RemapStruct(object boxed, Type t)
        {
            object copy = System.Runtime.CompilerServices.RuntimeHelpers.GetObjectValue(boxed)!;
            foreach (FieldInfo f in FieldsOf(t, stopAtEngineBase: false))
            {
                object? v = f.GetValue(copy);
                object? r = Remap(v, f.FieldType);
                if (!ReferenceEquals(r, v))
                    f.SetValue(copy, r);
            }
            return copy;
        }

        private Delegate? RemapDelegate(Delegate d)
        {
            Delegate[] parts = d.GetInvocationList();
            bool changed = false;
            for (int i = 0; i < parts.Length; i++)
            {
                Delegate p = parts[i];
                if (p.Target != null && map.TryGetValue(p.Target, out object? target))
                {
                    parts[i] = Delegate.CreateDelegate(p.GetType(), target, p.Method);
                    changed = true;
                }
            }
            return changed ? Delegate.Combine(parts) : d;
        }

        // A wired event of a copied widget calls the copied components; listeners aimed outside the tree stay.
        private SceneEvent CopyEvent(SceneEvent e)
        {
            SceneEvent copy = e.CopyWith(a => (Action)RemapDelegate(a)!);
            map[e] = copy;
            return copy;
        }

        private Array CopyArray(Array arr, Type t)
        {
            var copy = (Array)arr.Clone();
            map[arr] = copy;
            Type element = t.GetElementType()!;
            if (arr.Rank == 1 && NeedsWalk(element))
                for (int i = 0; i < copy.Length; i++)
                    copy.SetValue(Remap(copy.GetValue(i), element), i);
            return copy;
        }

        private IList CopyList(IList list, Type t)
        {
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            map[list] = copy;
            Type element = t.GetGenericArguments()[0];
            bool walk = NeedsWalk(element);
            for (int i = 0; i < list.Count; i++)
                copy.Add(walk ? Remap(list[i], element) : list[i]);
            return copy;
        }

        private IDictionary CopyDictionary(IDictionary dict, Type t)
        {
            object? comparer = t.GetProperty("Comparer")!.GetValue(dict);
            Type keyType = t.GetGenericArguments()[0];
            var copy = (IDictionary)Activator.CreateInstance(t, comparer)!;
            map[dict] = copy;
            Type valueType = t.GetGenericArguments()[1];
            foreach (DictionaryEntry kv in dict)
                copy[Remap(kv.Key, keyType)!] = Remap(kv.Value, valueType);
            return copy;
        }

        private object CopySet(object set, Type t)
        {
            object? comparer = t.GetProperty("Comparer")!.GetValue(set);
            object copy = Activator.CreateInstance(t, comparer)!;
            map[set] = copy;
            Type element = t.GetGenericArguments()[0];
            MethodInfo add = t.GetMethod("Add")!;
            var one = new object?[1];
            foreach (object? item in (IEnumerable)set)
            {
                one[0] = Remap(item, element);
                add.Invoke(copy, one);
            }
            return copy;
        }
    }

    internal static void FlushDestroyed(Engine e)
    {
        SceneManager s = e.Scenes;
        // Index loops with a fresh count: an OnDestroy may queue further destroys, which go in this same pass.
        for (int i = 0; i < s.ComponentDestroyQueue.Count; i++)
        {
            Component c = s.ComponentDestroyQueue[i];
            if (!c.IsDestroyed)
                DestroyComponentNow(e, c);
        }
        s.ComponentDestroyQueue.Clear();
        for (int i = 0; i < s.DestroyQueue.Count; i++)
        {
            GameObject go = s.DestroyQueue[i];
            if (!go.IsDestroyed && !go.Destroying)
                DestroyObjectNow(e, go);
        }
        s.DestroyQueue.Clear();
    }

    internal static void DestroyComponentNow(Engine e, Component c)
    {
        e.Lifecycle.Destroyed(c);
        c.IsDestroyed = true;
        SceneStructure.Changed(e);
        c.OnDetached();
        e.Lifecycle.RemoveFromObject(c);
    }

    /// <summary>
    /// Tears a subtree down: first every OnDisable while the tree is still whole (and already reads as inactive,
    /// so nothing can start a sequence or wake up again), then OnDestroy deepest first, then it leaves its parent.
    /// </summary>
    internal static void DestroyObjectNow(Engine e, GameObject go)
    {
        bool wasLive = e.Lifecycle.IsLive(go);
        MarkDestroying(go);
        if (wasLive)
            e.Lifecycle.DeactivateTree(go);
        DestroySubtree(e, go);
        Transform? parent = go.Transform.Parent;
        if (parent != null)
            parent.RemoveChildInternal(go.Transform);
        else
            go.Scene.RemoveRoot(go);
    }

    private static void MarkDestroying(GameObject go)
    {
        go.Destroying = true;
        SceneStructure.Changed(go.Scene.Engine);
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            MarkDestroying(children[i].GameObject);
    }

    private static void DestroySubtree(Engine e, GameObject go)
    {
        List<Transform> children = go.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            // An OnDestroy may have moved children away.
            if (i >= children.Count)
                continue;
            GameObject child = children[i].GameObject;
            if (!child.IsDestroyed)
                DestroySubtree(e, child);
        }
        for (int i = go.components.Count - 1; i >= 0; i--)
        {
            if (i >= go.components.Count)
                continue;
            Component c = go.components[i];
            if (c.IsDestroyed)
                continue;
            e.Lifecycle.Destroyed(c);
            c.IsDestroyed = true;
            c.OnDetached();
        }
        go.IsDestroyed = true;
        SceneStructure.Changed(e);
    }
}
