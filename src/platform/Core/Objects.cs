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
        if (go == null || go.IsDestroyed)
            return;
        DestroyObjectNow(E, go);
    }

    /// <summary>Keeps the root object of <paramref name="go"/> alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        GameObject root = go.Transform.Root.GameObject;
        E.Scenes.MoveToPersistent(root);
    }

    /// <summary>The first component of type T on an active object in the loaded scenes, or null.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => E.Scenes.FindFirst<T>(includeInactive);

    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class => E.Scenes.FindAll(results, includeInactive);

    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        return Clone(original, parent, worldPositionStays, null, null);
    }

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        return Clone(original, parent, false, position, rotation);
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        GameObject copy = Instantiate(original.GameObject, parent);
        int index = original.GameObject.components.IndexOf(original);
        return (T)copy.components[index];
    }

    /// <summary>
    /// Deep copy of an object tree with its components. Fields that point into the copied tree (objects,
    /// transforms, components, and lists or arrays of them) are remapped to the copy; fields pointing outside
    /// stay as they are; lists and arrays are never shared. Awake and the rest of the lifecycle run once the
    /// whole copy exists.
    /// </summary>
    private static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        Engine e = E;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component original, Component copy)>();
        e.Lifecycle.Suspended++;
        GameObject root;
        try
        {
            root = CopyTree(original, null, map, copies);
            if (parent != null)
            {
                root.Transform.SetParent(parent, worldPositionStays);
            }
            if (position.HasValue)
                root.Transform.Position = position.Value;
            if (rotation.HasValue)
                root.Transform.Rotation = rotation.Value;
            foreach ((Component orig, Component copy) in copies)
                RemapFields(copy, map);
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
        foreach (Component c in src.components)
        {
            if (c.IsDestroyed)
                continue;
            Component copy = c.ShallowCopy();
            copy.ResetForCopy();
            map[c] = copy;
            copies.Add((c, copy));
            go.AttachComponent(copy);
        }
        foreach (Transform child in src.Transform.Children)
            CopyTree(child.GameObject, go.Transform, map, copies);
        return go;
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out FieldInfo[]? fields))
                return fields;
            var list = new List<FieldInfo>();
            for (Type? x = t; x != null && x != typeof(Component) && x != typeof(Behaviour); x = x.BaseType)
                foreach (FieldInfo f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && !f.IsInitOnly)
                        list.Add(f);
            fields = list.ToArray();
            FieldCache[t] = fields;
            return fields;
        }
    }

    private static void RemapFields(Component copy, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(copy.GetType()))
        {
            object? value = f.GetValue(copy);
            if (value == null)
                continue;
            object? remapped = Remap(value, map);
            if (!ReferenceEquals(remapped, value))
                f.SetValue(copy, remapped);
        }
    }

    private static object? Remap(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out object? mapped))
            return mapped;
        if (value is string || value is Delegate)
            return value;
        Type t = value.GetType();
        if (t.IsArray && value is Array arr)
        {
            var copy = (Array)arr.Clone();
            if (!t.GetElementType()!.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } item)
                        copy.SetValue(Remap(item, map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && value is IList list)
        {
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            bool refs = !t.GetGenericArguments()[0].IsValueType;
            foreach (object? item in list)
                copy.Add(refs && item != null ? Remap(item, map) : item);
            return copy;
        }
        return value;
    }

    internal static void FlushDestroyed(Engine e)
    {
        SceneManager s = e.Scenes;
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
            if (!go.IsDestroyed)
                DestroyObjectNow(e, go);
        }
        s.DestroyQueue.Clear();
    }

    internal static void DestroyComponentNow(Engine e, Component c)
    {
        e.Lifecycle.Destroyed(c);
        c.IsDestroyed = true;
        c.OnDetached();
        c.GameObject.components.Remove(c);
    }

    internal static void DestroyObjectNow(Engine e, GameObject go)
    {
        // Switch the subtree off first so every OnDisable runs while the tree is still whole.
        if (go.ActiveInHierarchy && go.Scene.IsLive)
            e.Lifecycle.HierarchyActiveChanged(go, false);
        DestroySubtree(e, go);
        Transform? parent = go.Transform.Parent;
        if (parent != null)
            parent.RemoveChildInternal(go.Transform);
        else
            go.Scene.RemoveRoot(go);
    }

    private static void DestroySubtree(Engine e, GameObject go)
    {
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            DestroySubtree(e, children[i].GameObject);
        for (int i = go.components.Count - 1; i >= 0; i--)
        {
            Component c = go.components[i];
            if (c.IsDestroyed)
                continue;
            e.Lifecycle.Destroyed(c);
            c.IsDestroyed = true;
            c.OnDetached();
        }
        go.IsDestroyed = true;
    }
}
