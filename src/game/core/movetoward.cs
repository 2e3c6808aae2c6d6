// The game names this walker in lower case; the name is kept.
#pragma warning disable CS8981
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>Walks its object to a target in a straight line at a speed shared by every walker.</summary>
public class movetoward : Behaviour
{
    public Transform? target;
    // The shared speed belongs to one run; a new engine starts from the default again.
    private static readonly EngineLocal<float> sharedSpeed = new(static () => 1f);

    public static float speed { get => sharedSpeed.Value; set => sharedSpeed.Value = value; }
    public float step;

    protected override void Update()
    {
        if (target == null)
            return;
        Engine engine = GameObject.Scene.Engine;
        step = sharedSpeed.Get(engine) * engine.Clock.DeltaTime;
        Vector3 from = Transform.Position;
        Vector3 to = target.Position;
        Vector3 delta = to - from;
        float distance = delta.Length();
        Transform.Position = distance <= step || distance < 1e-9f ? to : from + delta / distance * step;
        Transform.Rotation = target.Rotation;
    }
}
