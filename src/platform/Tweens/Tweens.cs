/*
 * Offers one-line calls that animate transforms, images, canvas groups and plain values, and holds
 * the tween classes behind them. Each animating call creates a tween and adds it to the current
 * engine's TweenEngine, which steps it once per frame. The base class calls Capture once when the
 * tween begins, after its delay, and then Apply with the eased fraction on each step. Since
 * nothing is read from the target at creation, the returned tween can still be given a delay, ease
 * or loops in the same statement.
 */
using System.Numerics;

namespace Groundwork.Platform;

public enum Axis { X, Y, Z }

/// <summary>The tweens the game uses, as extension methods on their targets.</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up on every call, so a current engine must exist. The Platform prefix is needed
    /// because this property hides the Engine type's name.
    /// </summary>
    private static TweenEngine Engine => Platform.Engine.Current.Tweens;

    /// <summary>World position to <paramref name="target"/>.</summary>
    public static Tween MoveTo(this Transform t, Vector3 target, float duration) =>
        Engine.Add(new TransformVectorTween(t, TransformVectorTween.Part.Position, duration, target));

    /// <summary>
    /// Writes all three components on each step, so it overrides a LocalMoveAxisTo running on the
    /// same transform; combine single-axis tweens instead.
    /// </summary>
    public static Tween LocalMoveTo(this Transform t, Vector3 target, float duration) =>
        Engine.Add(new TransformVectorTween(t, TransformVectorTween.Part.LocalPosition, duration, target));

    /// <summary>One component of the local position; the other two are left to whoever else moves the part.</summary>
    public static Tween LocalMoveAxisTo(this Transform t, Axis axis, float target, float duration) =>
        Engine.Add(new FloatTween(t, duration, () => Get(t.LocalPosition, axis), v => t.LocalPosition = With(t.LocalPosition, axis, v), target));

    /// <summary>Local rotation to the Euler target, the shortest way round.</summary>
    public static Tween LocalRotateTo(this Transform t, Vector3 eulerTarget, float duration) =>
        Engine.Add(new LocalRotateTween(t, duration, eulerTarget));

    /// <summary>World rotation to a quaternion, the shortest way round.</summary>
    public static Tween RotateTo(this Transform t, Quaternion target, float duration) =>
        Engine.Add(new QuaternionTween(t, duration, () => t.Rotation, q => t.Rotation = q, target));

    public static Tween ScaleTo(this Transform t, float uniform, float duration) => t.ScaleTo(new Vector3(uniform), duration);

    public static Tween ScaleTo(this Transform t, Vector3 target, float duration) =>
        Engine.Add(new TransformVectorTween(t, TransformVectorTween.Part.LocalScale, duration, target));

    /// <summary>
    /// Reads the scale afresh on every write and replaces one component, so tweens on different
    /// axes can run together.
    /// </summary>
    public static Tween ScaleAxisTo(this Transform t, Axis axis, float target, float duration) =>
        Engine.Add(new FloatTween(t, duration, () => Get(t.LocalScale, axis), v => t.LocalScale = With(t.LocalScale, axis, v), target));

    /// <summary>Alpha of an image's colour.</summary>
    public static Tween FadeTo(this Image image, float alpha, float duration) =>
        Engine.Add(new FloatTween(image, duration, () => image.Color.A, a => image.Color = image.Color.WithAlpha(a), alpha));

    /// <summary>
    /// The group itself is the target, so the tween ends with the group and KillTweens on the group
    /// finds it.
    /// </summary>
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Engine.Add(new FloatTween(group, duration, () => group.Alpha, a => group.Alpha = a, alpha));

    /// <summary>Fill amount of an image (stored clamped to 0..1 by the image).</summary>
    public static Tween FillTo(this Image image, float amount, float duration) =>
        Engine.Add(new FloatTween(image, duration, () => image.FillAmount, v => image.FillAmount = v, amount));

    /// <summary>A plain value, for anything else.</summary>
    public static Tween To(object target, Func<float> get, Action<float> set, float end, float duration) =>
        Engine.Add(new FloatTween(target, duration, get, set, end));

    /// <summary>Kills every tween on this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Engine.Kill(t, complete);

    /// <summary>
    /// Matches the target by reference: calling it on an image stops its fades and fills but not a
    /// move of its transform. KillAllTweens covers both. Returns how many were killed.
    /// </summary>
    public static int KillTweens(this Component c, bool complete = false) => Engine.Kill(c, complete);

    /// <summary>Kills every tween on the object, its transform or any of its components.</summary>
    public static int KillAllTweens(this GameObject go, bool complete = false) => Engine.KillOn(go, complete);

    /// <summary>
    /// Z is the fallback branch here and in With, so a new Axis member would be treated as Z until
    /// both are extended.
    /// </summary>
    private static float Get(Vector3 v, Axis a) => a switch { Axis.X => v.X, Axis.Y => v.Y, _ => v.Z };

    private static Vector3 With(Vector3 v, Axis a, float x) => a switch
    {
        Axis.X => new Vector3(x, v.Y, v.Z),
        Axis.Y => new Vector3(v.X, x, v.Z),
        _ => new Vector3(v.X, v.Y, x),
    };
}

internal sealed class FloatTween : Tween
{
    /// <summary>
    /// Called once, when the tween begins, while set is called for every value written.
    /// </summary>
    private readonly Func<float> get;
    private readonly Action<float> set;
    private readonly float end;
    /// <summary>
    /// Holds no meaningful value until Capture has run; the base class makes sure that happens
    /// before the first Apply.
    /// </summary>
    private float start;

    public FloatTween(object target, float duration, Func<float> get, Action<float> set, float end) : base(target, duration)
    {
        this.get = get;
        this.set = set;
        this.end = end;
    }

    protected override void Capture() => start = get();
    /// <summary>
    /// The fraction is not clamped, so eases that overshoot pass the end: from 2 to 6, 0.25 gives 3
    /// and 1.1 gives 6.4.
    /// </summary>
    protected override void Apply(float f) => set(start + (end - start) * f);
}

/// <summary>
/// The same straight-line blend as FloatTween on three components at once, through delegates, so
/// the value need not belong to a transform.
/// </summary>
internal sealed class Vector3Tween : Tween
{
    private readonly Func<Vector3> get;
    private readonly Action<Vector3> set;
    private readonly Vector3 end;
    private Vector3 start;

    public Vector3Tween(object target, float duration, Func<Vector3> get, Action<Vector3> set, Vector3 end) : base(target, duration)
    {
        this.get = get;
        this.set = set;
        this.end = end;
    }

    protected override void Capture() => start = get();
    protected override void Apply(float f) => set(start + (end - start) * f);
}

/// <summary>A position or scale of a transform, written straight to it (the commonest tweens, without a delegate each way).</summary>
internal sealed class TransformVectorTween : Tween
{
    public enum Part { Position, LocalPosition, LocalScale }

    private readonly Transform t;
    private readonly Part part;
    private readonly Vector3 end;
    private Vector3 start;

    /// <summary>
    /// The transform also goes to the base class as the target, which is how the tween ends with
    /// its object and is found by the kill methods.
    /// </summary>
    public TransformVectorTween(Transform t, Part part, float duration, Vector3 end) : base(t, duration)
    {
        this.t = t;
        this.part = part;
        this.end = end;
    }

    /// <summary>
    /// LocalScale is the fallback both here and in Apply, so a new Part needs a case in each;
    /// otherwise it would animate the scale.
    /// </summary>
    protected override void Capture() => start = part switch
    {
        Part.Position => t.Position,
        Part.LocalPosition => t.LocalPosition,
        _ => t.LocalScale,
    };

    protected override void Apply(float f)
    {
        // Start and end are both in the space of the chosen part. A world position is written as
        // such on every step, so the path holds even if the parent moves meanwhile.
        Vector3 v = start + (end - start) * f;
        switch (part)
        {
            case Part.Position:
                t.Position = v;
                break;
            case Part.LocalPosition:
                t.LocalPosition = v;
                break;
            default:
                t.LocalScale = v;
                break;
        }
    }
}

internal sealed class QuaternionTween : Tween
{
    private readonly Func<Quaternion> get;
    private readonly Action<Quaternion> set;
    private readonly Quaternion end;
    private Quaternion start;

    public QuaternionTween(object target, float duration, Func<Quaternion> get, Action<Quaternion> set, Quaternion end) : base(target, duration)
    {
        this.get = get;
        this.set = set;
        this.end = end;
    }

    protected override void Capture() => start = get();
    /// <summary>
    /// The end of a forward pass writes the given quaternion itself, free of rounding from Slerp. A
    /// yoyo that finishes backwards takes the Slerp branch with fraction 0.
    /// </summary>
    protected override void Apply(float f) => set(IsAtEnd ? end : Rotations.Slerp(start, end, f));
}

/// <summary>Turns the local rotation to an Euler target by the shortest way; at the end the target angles read back as given.</summary>
internal sealed class LocalRotateTween : Tween
{
    private readonly Transform t;
    private readonly Vector3 endEuler;
    /// <summary>
    /// The target in quaternion form, used for the turn itself; endEuler is used only for the
    /// landing.
    /// </summary>
    private readonly Quaternion end;
    private Quaternion start;

    public LocalRotateTween(Transform t, float duration, Vector3 endEuler) : base(t, duration)
    {
        this.t = t;
        this.endEuler = endEuler;
        end = Rotations.FromEuler(endEuler);
    }

    protected override void Capture() => start = t.LocalRotation;

    protected override void Apply(float f)
    {
        // Several Euler triples describe the same rotation and a quaternion does not remember
        // which was given, so the last write sets the angles themselves. IsAtEnd is true only
        // during that write, and passes that end at the start go through Slerp.
        if (IsAtEnd)
            t.LocalEulerAngles = endEuler;
        else
            t.LocalRotation = Rotations.Slerp(start, end, f);
    }
}
