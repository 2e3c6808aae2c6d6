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
    }

    public string Name { get; }
    public bool Loop { get; }
    public PoseTrack[] Tracks { get; }
    public float Length => Tracks.Length == 0 ? 0f : Tracks.Max(t => t.Keys.Length == 0 ? 0f : t.Keys[^1].Time);
}

/// <summary>
/// Plays its clip while enabled; disabling it stops the pose where it is, enabling it again goes on from there.
/// </summary>
public sealed partial class AnimationController : Behaviour
{
    public PoseClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds of game time the clip has played.</summary>
    public float PlayTime { get; set; }
}
