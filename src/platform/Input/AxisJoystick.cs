using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// An on-screen stick feeding two axes. The pointer's offset from the centre, divided by <see cref="Radius"/>
/// (reference pixels), gives each axis, clamped per axis so a stick pushed fully right reads exactly +1.
/// Up on screen is +1 on <see cref="AxisY"/>.
/// </summary>
public sealed class AxisJoystick : Behaviour
{
    private Vector2 pushedValue;

    public string AxisX { get; set; } = "Horizontal";
    public string AxisY { get; set; } = "Vertical";
    public float Radius { get; set; } = 80f;
    public float DeadZone { get; set; } = 0.15f;

    public bool IsHeld { get; private set; }

    /// <summary>The current deflection, each axis -1..+1 (+Y up).</summary>
    public Vector2 Deflection => pushedValue;

    /// <summary>Holds the stick at a deflection (each axis clamped to -1..+1; the dead zone reads 0).</summary>
    public void Hold(Vector2 deflection)
    {
        if (!IsActiveAndEnabled)
            return;
        Vector2 v = new(Shape(deflection.X), Shape(deflection.Y));
        IsHeld = true;
        Apply(v);
    }

    /// <summary>Holds the stick from a pointer position, both in screen pixels, with the UI scale of the canvas.</summary>
    public void HoldAt(Vector2 pointer, Vector2 centre, float uiScale)
    {
        float r = MathF.Max(1f, Radius * uiScale);
        Vector2 d = (pointer - centre) / r;
        Hold(new Vector2(d.X, -d.Y));
    }

    public void Let()
    {
        IsHeld = false;
        Apply(Vector2.Zero);
    }

    private float Shape(float v)
    {
        if (float.IsNaN(v))
            return 0f;
        v = Math.Clamp(v, -1f, 1f);
        return MathF.Abs(v) < DeadZone ? 0f : v;
    }

    private void Apply(Vector2 v)
    {
        pushedValue = v;
        OnScreenAxes.Set(AxisX, this, v.X);
        OnScreenAxes.Set(AxisY, this, v.Y);
    }

    protected override void OnDisable() => Let();
}
