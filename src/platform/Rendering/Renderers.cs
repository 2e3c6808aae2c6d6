using System.Numerics;

namespace Groundwork.Platform;

/// <summary>Draws a mesh with a material at its object's world pose while enabled and active.</summary>
public class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Casts a shadow where the renderer draws shadows.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Marks geometry that never moves, so the renderer may merge it with its neighbours into one batch.
    /// A static renderer that is moved anyway is drawn where it was batched until the next rebuild.
    /// </summary>
    public bool IsStatic { get; set; }
}

public enum CameraMode { Fixed, FollowBehind, ThirdPerson, Orbit }

/// <summary>A view into the scene. The active camera is the enabled, active one with the highest priority.</summary>
public class Camera : Behaviour
{

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.53f, 0.75f, 0.92f);
    public int Priority { get; set; }

    /// <summary>The camera on (active and enabled) with the highest priority: the one the view is drawn with.</summary>
    public static Camera? Current
    {
        get
        {
            if (!Engine.HasCurrent)
                return null;
            List<Camera> live = Engine.Current.Scenes.LiveUi.Cameras;
            Camera? best = null;
            for (int i = 0; i < live.Count; i++)
            {
                Camera c = live[i];
                if (!c.IsDestroyed && c.IsActiveAndEnabled && (best == null || c.Priority > best.Priority))
                    best = c;
            }
            return best;
        }
    }
}

/// <summary>A sun-like light: direction from its transform's forward.</summary>
public class DirectionalLight : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.52f);
    public Color FogColor { get; set; } = new(0.72f, 0.82f, 0.9f);
    public float FogDensity { get; set; } = 0.004f;

    public Vector3 Direction => Transform.Forward;
}
