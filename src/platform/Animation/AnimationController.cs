using System.Numerics;

namespace Groundwork.Platform;

/// <summary>One keyframe of a pose clip: where a part is at a time.</summary>
public readonly record struct PoseKey(float Time, Vector3 Position, Vector3 EulerAngles, Vector3 Scale);

/// <summary>The keys of one part (the object itself when <see cref="Path"/> is empty, else a child by path).</summary>
public sealed class PoseTrack
{
    public PoseTrack(string path, params PoseKey[] keys)
    {
        Path = path;
        Keys = keys;
    }

    public string Path { get; }
    public PoseKey[] Keys { get; }
}

/// <summary>A clip of pose tracks, played once or looped.</summary>
public sealed class PoseClip
{
    public PoseClip(string name, bool loop, params PoseTrack[] tracks)
    {
        Name = name;
        Loop = loop;
        Tracks = tracks;
        float length = 0f;
        foreach (PoseTrack t in tracks)
            if (t.Keys.Length > 0)
                length = MathF.Max(length, t.Keys[^1].Time);
        Length = length;
    }

    public string Name { get; }
    public bool Loop { get; }
    public PoseTrack[] Tracks { get; }
    public float Length { get; }
}

/// <summary>
/// Plays its clip while enabled; disabling it stops the pose where it is, enabling it again goes on from there.
/// Each frame (game time, times <see cref="Speed"/>) every track sets its part's local position, rotation and
/// scale between the two keys around the play time: positions and scales linearly, rotations along the
/// shortest arc between the keys' Euler angles. A clip played once holds its last pose.
/// </summary>
public sealed partial class AnimationController : Behaviour
{
    private PoseClip? clip;
    private PoseClip? boundClip;
    private Transform?[] targets = Array.Empty<Transform?>();

    public PoseClip? Clip
    {
        get => clip;
        set { clip = value; PlayTime = 0f; }
    }

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds of game time the clip has played.</summary>
    public float PlayTime { get; set; }

    /// <summary>A clip played once has reached its end.</summary>
    public bool Finished => clip != null && !clip.Loop && PlayTime >= clip.Length;

    /// <summary>Starts a clip from its beginning.</summary>
    public void Play(PoseClip next)
    {
        Clip = next;
        Enabled = true;
    }

    protected override void Update()
    {
        if (clip == null)
            return;
        PlayTime += Time.DeltaTime * Speed;
        Apply();
    }

    /// <summary>Sets every part to the clip's pose at <see cref="PlayTime"/>.</summary>
    public void Apply()
    {
        PoseClip? c = clip;
        if (c == null)
            return;
        if (boundClip != c)
            Bind(c);
        float len = c.Length;
        float t = PlayTime;
        if (len <= 0f)
            t = 0f;
        else if (c.Loop)
            t = ((t % len) + len) % len;
        else
            t = Math.Clamp(t, 0f, len);
        for (int i = 0; i < c.Tracks.Length; i++)
        {
            Transform? part = targets[i];
            PoseKey[] keys = c.Tracks[i].Keys;
            if (part == null || part.GameObject.IsDestroyed || keys.Length == 0)
                continue;
            Sample(keys, t, part);
        }
    }

    private static void Sample(PoseKey[] keys, float t, Transform part)
    {
        if (t <= keys[0].Time || keys.Length == 1)
        {
            Set(part, keys[0]);
            return;
        }
        if (t >= keys[^1].Time)
        {
            Set(part, keys[^1]);
            return;
        }
        int k = 1;
        while (k < keys.Length - 1 && keys[k].Time < t)
            k++;
        PoseKey a = keys[k - 1], b = keys[k];
        float span = b.Time - a.Time;
        float u = span > 1e-6f ? (t - a.Time) / span : 1f;
        part.LocalPosition = Vector3.Lerp(a.Position, b.Position, u);
        part.LocalRotation = Quaternion.Slerp(Rotations.FromEuler(a.EulerAngles), Rotations.FromEuler(b.EulerAngles), u);
        part.LocalScale = Vector3.Lerp(a.Scale, b.Scale, u);
    }

    private static void Set(Transform part, in PoseKey key)
    {
        part.LocalPosition = key.Position;
        part.LocalEulerAngles = key.EulerAngles;
        part.LocalScale = key.Scale;
    }

    private void Bind(PoseClip c)
    {
        boundClip = c;
        targets = new Transform?[c.Tracks.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            string path = c.Tracks[i].Path;
            targets[i] = string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);
        }
    }

    protected internal override void OnCloned(Component original)
    {
        boundClip = null;
        targets = Array.Empty<Transform?>();
    }
}
