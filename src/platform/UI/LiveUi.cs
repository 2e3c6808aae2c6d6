namespace Groundwork.Platform;

/// <summary>
/// The live canvases, focus scopes, back-closable layers and cameras of one engine, kept as they are enabled and
/// disabled. The input looks for the topmost of them every frame; walking the scene for them cost more than the
/// rest of the input together once a scene held thousands of objects. Members are in the order they became
/// live, not in tree order: users that break ties by tree order compare with <see cref="TreeOrder"/>.
/// </summary>
internal sealed class LiveUi
{
    public readonly List<Canvas> Canvases = new();
    public readonly List<FocusScope> Scopes = new();
    public readonly List<CloseOnBack> Closers = new();
    public readonly List<Camera> Cameras = new();

    public void Enabled(Behaviour b)
    {
        switch (b)
        {
            case Canvas c:
                Canvases.Add(c);
                break;
            case FocusScope s:
                Scopes.Add(s);
                break;
            case CloseOnBack x:
                Closers.Add(x);
                break;
            case Camera cam:
                Cameras.Add(cam);
                break;
        }
    }

    public void Disabled(Behaviour b)
    {
        switch (b)
        {
            case Canvas c:
                Canvases.Remove(c);
                break;
            case FocusScope s:
                Scopes.Remove(s);
                break;
            case CloseOnBack x:
                Closers.Remove(x);
                break;
            case Camera cam:
                Cameras.Remove(cam);
                break;
        }
    }
}

/// <summary>
/// The order in which a walk of the loaded scenes meets objects: the active scene before the persistent one,
/// roots in order, each object before its children, siblings in order, and on one object its components in order.
/// </summary>
internal static class TreeOrder
{
    /// <summary>Negative when <paramref name="a"/> is met before <paramref name="b"/>, positive after, 0 for the same.</summary>
    public static int Compare(SceneManager scenes, Component a, Component b)
    {
        if (a == b)
            return 0;
        if (a.GameObject == b.GameObject)
            return a.GameObject.components.IndexOf(a).CompareTo(a.GameObject.components.IndexOf(b));
        return Compare(scenes, a.GameObject, b.GameObject);
    }

    public static int Compare(SceneManager scenes, GameObject a, GameObject b)
    {
        if (a == b)
            return 0;
        int sa = SceneRank(scenes, a.Scene), sb = SceneRank(scenes, b.Scene);
        if (sa != sb)
            return sa.CompareTo(sb);
        Transform ta = a.Transform, tb = b.Transform;
        int da = Depth(ta), db = Depth(tb);
        while (da > db)
        {
            ta = ta.Parent!;
            da--;
        }
        while (db > da)
        {
            tb = tb.Parent!;
            db--;
        }
        // One lies below the other: the one above is met first.
        if (ta == tb)
            return Depth(a.Transform).CompareTo(Depth(b.Transform));
        while (ta.Parent != tb.Parent)
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }
        return ta.GetSiblingIndex().CompareTo(tb.GetSiblingIndex());
    }

    private static int SceneRank(SceneManager scenes, Scene s) => s == scenes.Active ? 0 : s == scenes.Persistent ? 1 : 2;

    private static int Depth(Transform t)
    {
        int d = 0;
        for (Transform? p = t.Parent; p != null; p = p.Parent)
            d++;
        return d;
    }
}
