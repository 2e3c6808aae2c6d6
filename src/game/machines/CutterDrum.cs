using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>Turns a cutter head's drums about their local z while the machine's controls are live.</summary>
public class CutterDrum : Behaviour
{
    public List<Transform?> drums = new();
    public Behaviour? controller;
    public float degreesPerSecond = 540f;

    protected override void Update()
    {
        if (controller == null || !controller.Enabled)
            return;
        float step = degreesPerSecond * Time.DeltaTime;
        for (int i = 0; i < drums.Count; i++)
            drums[i]?.Rotate(Vector3.UnitZ, step);
    }
}
