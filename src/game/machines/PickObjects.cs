using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>Writes to the log whether what touched it was the loader; nothing else.</summary>
public class PickObjects : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        Log.Write(collision.GameObject.CompareTag("Loader") ? "Mission Done" : "Mission Failed");
    }
}
