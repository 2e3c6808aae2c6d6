namespace Groundwork.Platform;

/// <summary>
/// The on-screen controls' share of the axes: each axis is the sum of what its held controls push (clamped by the
/// axes), so a plus and a minus button of one axis held together cancel and letting go of one leaves the other
/// in charge. One source per engine, made on first use.
/// </summary>
public static class OnScreenAxes
{
    private static readonly EngineLocal<Pushes?> ofEngine = new();

    // What the held controls of one engine push, and the axes source they push through.
    private sealed class Pushes
    {
        public int Source;
        public readonly Dictionary<string, List<KeyValuePair<object, float>>> Held = new(StringComparer.Ordinal);
    }

    private static Pushes For(Engine e)
    {
        Pushes? p = ofEngine.Get(e);
        if (p == null)
        {
            p = new Pushes { Source = e.Axes.RegisterSource("onscreen") };
            ofEngine.Set(e, p);
        }
        return p;
    }

    /// <summary>Sets what one control pushes into an axis; 0 lets go.</summary>
    public static void Set(string axis, object control, float value)
    {
        if (string.IsNullOrEmpty(axis))
            return;
        Engine e = Engine.Current;
        Pushes pushes = For(e);
        int s = pushes.Source;
        Dictionary<string, List<KeyValuePair<object, float>>> held = pushes.Held;
        if (!held.TryGetValue(axis, out List<KeyValuePair<object, float>>? list))
            held[axis] = list = new List<KeyValuePair<object, float>>(4);
        int at = -1;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Key, control))
                at = i;
        if (value == 0f)
        {
            if (at >= 0)
                list.RemoveAt(at);
        }
        else if (at >= 0)
            list[at] = new KeyValuePair<object, float>(control, value);
        else
            list.Add(new KeyValuePair<object, float>(control, value));
        float sum = 0f;
        for (int i = 0; i < list.Count; i++)
            sum += list[i].Value;
        e.Axes.Feed(s, axis, sum);
    }
}
