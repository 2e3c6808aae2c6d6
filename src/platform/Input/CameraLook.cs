using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// What the player does to the view this frame: a pointer drag (pixels) and wheel turns, gathered by the host
/// and read once by the follow camera. Sensitivity and inversion are player settings.
/// </summary>
public sealed class CameraLook
{
    private Vector2 drag;
    private float wheel;

    /// <summary>Degrees of orbit per pixel of drag at sensitivity 1.</summary>
    public const float DegreesPerPixel = 0.3f;

    /// <summary>Multiplies the drag (0.2 to 3).</summary>
    public float Sensitivity { get; set; } = 1f;

    /// <summary>Dragging up looks down instead of up.</summary>
    public bool InvertY { get; set; }

    /// <summary>Adds a drag in screen pixels (x right, y down).</summary>
    public void Drag(Vector2 pixels)
    {
        if (float.IsFinite(pixels.X) && float.IsFinite(pixels.Y))
            drag += pixels;
    }

    /// <summary>Adds wheel turns (positive zooms in).</summary>
    public void Wheel(float turns)
    {
        if (float.IsFinite(turns))
            wheel += turns;
    }

    /// <summary>Takes this frame's input: orbit degrees (yaw, pitch) and wheel turns; clears what it took.</summary>
    public bool Take(out Vector2 orbitDegrees, out float wheelTurns)
    {
        float k = DegreesPerPixel * Math.Clamp(Sensitivity, 0.2f, 3f);
        orbitDegrees = new Vector2(drag.X * k, (InvertY ? -drag.Y : drag.Y) * k);
        wheelTurns = wheel;
        bool any = drag != Vector2.Zero || wheel != 0f;
        drag = Vector2.Zero;
        wheel = 0f;
        return any;
    }
}
