namespace Groundwork.Platform;

/// <summary>
/// Named control axes, each -1..+1, fed by several sources at once (on-screen hold buttons and sticks, the
/// keyboard, a gamepad, a test). An axis reads the contribution of largest magnitude, so a fully held control
/// reads exactly +1 or -1 whatever the other sources say, and 0 once every source lets go.
/// </summary>
public sealed class ControlAxes
{
    /// <summary>The source that tests and scripted players use.</summary>
    public const int DirectSource = 0;

    private readonly Dictionary<string, float[]> axes = new(StringComparer.Ordinal);
    private readonly List<string> sourceNames = new() { "direct" };

    public int SourceCount => sourceNames.Count;

    private HashSet<string>? mutedDirect;

    /// <summary>
    /// Axes whose direct-source value is kept but not read by <see cref="Get"/>: a scripted player's intent that
    /// goes to the machines through simulated key presses instead. Null mutes nothing.
    /// </summary>
    public void MuteDirect(IEnumerable<string>? names) => mutedDirect = names == null ? null : new HashSet<string>(names, StringComparer.Ordinal);

    /// <summary>What one source alone holds an axis at.</summary>
    public float SourceValue(int source, string name) =>
        name != null && axes.TryGetValue(name, out float[]? v) && source >= 0 && source < v.Length ? v[source] : 0f;

    /// <summary>Adds a feeding source and returns its id.</summary>
    public int RegisterSource(string name)
    {
        sourceNames.Add(name);
        int id = sourceNames.Count - 1;
        foreach (KeyValuePair<string, float[]> kv in axes)
            if (kv.Value.Length <= id)
                axes[kv.Key] = Grow(kv.Value, id + 1);
        return id;
    }

    /// <summary>The value of a named axis; an axis nobody has fed reads 0.</summary>
    public float Get(string name)
    {
        if (name == null || !axes.TryGetValue(name, out float[]? values))
            return 0f;
        float best = 0f;
        int from = mutedDirect != null && mutedDirect.Contains(name) ? 1 : 0;
        for (int i = from; i < values.Length; i++)
            if (MathF.Abs(values[i]) > MathF.Abs(best))
                best = values[i];
        return best;
    }

    /// <summary>Whether the direct source of this axis is muted (<see cref="MuteDirect"/>).</summary>
    public bool IsMutedDirect(string name) => mutedDirect != null && mutedDirect.Contains(name);

    /// <summary>Every axis the direct source holds away from 0 and is read from, in no set order, into <paramref name="into"/>.</summary>
    public void CopyDirect(List<KeyValuePair<string, float>> into)
    {
        into.Clear();
        foreach (KeyValuePair<string, float[]> kv in axes)
            if (kv.Value.Length > 0 && kv.Value[DirectSource] != 0f && !IsMutedDirect(kv.Key))
                into.Add(new KeyValuePair<string, float>(kv.Key, kv.Value[DirectSource]));
    }

    /// <summary>Sets the direct source's value of an axis (kept until changed). For tests and autopilots.</summary>
    public void Set(string name, float value) => Feed(DirectSource, name, value);

    /// <summary>Sets one source's contribution to an axis, clamped to -1..+1.</summary>
    public void Feed(int source, string name, float value)
    {
        if (string.IsNullOrEmpty(name))
            return;
        if (float.IsNaN(value))
            value = 0f;
        value = Math.Clamp(value, -1f, 1f);
        if (!axes.TryGetValue(name, out float[]? values))
        {
            if (value == 0f)
                return;
            values = new float[Math.Max(sourceNames.Count, source + 1)];
            axes[name] = values;
        }
        else if (values.Length <= source)
        {
            values = Grow(values, source + 1);
            axes[name] = values;
        }
        values[source] = value;
    }

    /// <summary>Lets go of every axis one source holds.</summary>
    public void ReleaseAll(int source)
    {
        foreach (float[] values in axes.Values)
            if (source < values.Length)
                values[source] = 0f;
    }

    /// <summary>Lets go of everything, every source.</summary>
    public void Clear()
    {
        foreach (float[] values in axes.Values)
            Array.Clear(values);
    }

    public IEnumerable<string> Names => axes.Keys;

    private static float[] Grow(float[] a, int n)
    {
        var b = new float[n];
        Array.Copy(a, b, a.Length);
        return b;
    }
}
